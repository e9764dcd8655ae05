using System.Collections;
using System.Globalization;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.LuaBinding;
using VarnClient.Data;
using EngineComponent = Morrowfenwick.Engine.Scene.Component;

namespace VarnClient.Utility;

/// <summary>
/// Script helpers: the version text, click callbacks on buttons, level changes that pass through the loader
/// scene with script hooks, answering the client's callbacks, and starting a map's scene script.
/// </summary>
/// <remarks>
/// Every script reference handed to these operations is theirs to release, exactly once. What they remember (the
/// next level, the buttons' functions) belongs to the running client session.
/// </remarks>
public static class LuaHelper
{
    public const string BeginPlayEvent = "BeginPlay";

#pragma warning disable IDE1006 // the documented names; main thread only
    /// <summary>The level to load after the loader level.</summary>
    public static LevelType newLevel
    {
        get => State.newLevel;
        set => State.newLevel = value;
    }

    private static Dictionary<UiButton, LuaFunctionRef> btnClickEvents => State.btnClickEvents;
#pragma warning restore IDE1006

    private static SessionState State => ClientSession.Require().Part(static () => new SessionState());

    /// <summary>"当前版本：" and the installed version text; the text is empty in debug mode or without "version.txt".</summary>
    public static string GetVersionInfo()
    {
        var file = Util.DataPath + "version.txt";
        var version = !AppConst.DebugMode && File.Exists(file) ? File.ReadAllText(file) : string.Empty;
        return string.Format(CultureInfo.InvariantCulture, "当前版本：{0}", version);
    }

    /// <summary>
    /// Makes <paramref name="func"/> the button's only click listener, called with the button's scene object.
    /// A function given earlier for the button is released, and so is this one when the button is destroyed
    /// (by the script or with its level).
    /// </summary>
    public static void AddButtonClick(UiButton? button, LuaFunctionRef? func)
    {
        if (button is null || func is null || button.IsDestroyed)
        {
            LuaResults.Release(func);
            return;
        }

        button.Clicked.RemoveAllListeners();
        if (btnClickEvents.Remove(button, out var earlier))
        {
            ReleaseFunction(earlier);
        }
        else
        {
            button.Retired += ForgetDestroyedButton;
        }

        btnClickEvents[button] = func;
        button.Clicked.AddListener(() =>
        {
            if (!func.IsReleased)
            {
                func.Call(button.Owner);
            }
        });
    }

    /// <summary>Releases the button's function, when one was given, and removes every click listener of the button.</summary>
    public static void RemoveButtonClick(UiButton? button)
    {
        if (button is null)
        {
            return;
        }

        if (btnClickEvents.Remove(button, out var func))
        {
            button.Retired -= ForgetDestroyedButton;
            ReleaseFunction(func);
        }

        button.Clicked.RemoveAllListeners();
    }

    /// <summary>
    /// Changes the level through the loader scene: there <paramref name="onLeave"/>(self, current level,
    /// continue) tears the old level down and calls continue; then, in the new level's scene,
    /// <paramref name="onEnter"/>(self, level, done) sets it up.
    /// </summary>
    public static void LoadLevel(LevelType levelType, LuaTableRef? self, LuaFunctionRef? onLeave, LuaFunctionRef? onEnter)
    {
        newLevel = levelType;
        Util.StartCoroutine(OnLoadLevel(LevelType.Loader, self, onLeave, onEnter));
    }

    /// <summary>Invokes a callback that the client handed to the scripts.</summary>
    public static void CallAction(Action? action) => action?.Invoke();

    /// <summary>Starts the scene script of the map by broadcasting "BeginPlay" with its id.</summary>
    public static void InitBeginPlay(uint mapid) => Messenger.Broadcast(BeginPlayEvent, mapid);

    /// <summary>Lets go of every button function; the VM that they belong to is going away.</summary>
    internal static void ReleaseScriptReferences()
    {
        if (ClientSession.Current?.FindPart<SessionState>() is not { } state)
        {
            return;
        }

        foreach (var (button, func) in state.btnClickEvents)
        {
            button.Retired -= ForgetDestroyedButton;
            ReleaseFunction(func);
        }

        state.btnClickEvents.Clear();
    }

    /// <summary>A destroyed button is never clicked again: its entry and its function go with it.</summary>
    private static void ForgetDestroyedButton(EngineComponent component)
    {
        if (component is UiButton button
            && ClientSession.Current?.FindPart<SessionState>() is { } state
            && state.btnClickEvents.Remove(button, out var func))
        {
            ReleaseFunction(func);
        }
    }

    private static void ReleaseFunction(LuaFunctionRef func)
    {
        if (!func.IsReleased)
        {
            func.Release();
        }
    }

    private static IEnumerator OnLoadLevel(LevelType levelType, LuaTableRef? self, LuaFunctionRef? onLeave, LuaFunctionRef? onEnter)
    {
        var host = EngineHost.RequireCurrent();
        var currLevel = CurrentLevel(host.Scenes.ActiveScene);
        var loading = host.Scenes.LoadAsync(levelType.ToString());
        yield return loading;
        if (loading.Error is not null)
        {
            // The scene loader has logged why; the level change ends here and its references go.
            ReleaseAll(self, onLeave, onEnter);
            yield break;
        }

        yield return AppConst.WaitForSeconds_01;
        if (levelType == LevelType.Loader)
        {
            Leave(currLevel, self, onLeave, onEnter);
        }
        else
        {
            Enter(levelType, self, onEnter);
        }
    }

    private static void Leave(LevelType currLevel, LuaTableRef? self, LuaFunctionRef? onLeave, LuaFunctionRef? onEnter)
    {
        if (onLeave is null)
        {
            // Without a hook nobody can continue: the level change stops in the loader scene.
            ReleaseAll(self, null, onEnter);
            return;
        }

        var continued = false;
        Action proceed = () =>
        {
            if (continued)
            {
                return;
            }

            continued = true;
            Util.StartCoroutine(OnLoadLevel(newLevel, self, null, onEnter));
        };
        try
        {
            onLeave.Call(self, currLevel, proceed);
        }
        finally
        {
            onLeave.Release();
        }
    }

    private static void Enter(LevelType levelType, LuaTableRef? self, LuaFunctionRef? onEnter)
    {
        Action done = () => GLogger.Yellow("OnLoadLevel " + levelType + " OK!!!");
        try
        {
            onEnter?.Call(self, levelType, done);
        }
        finally
        {
            ReleaseAll(self, null, onEnter);
        }
    }

    /// <summary>The level of the scene named so (first letter upper-cased); the start scene, which names none, is the Init level.</summary>
    private static LevelType CurrentLevel(string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            return LevelType.Init;
        }

        var name = char.ToUpperInvariant(sceneName[0]) + sceneName[1..];
        return Enum.GetValues<LevelType>().FirstOrDefault(level => level.ToString() == name, LevelType.Init);
    }

    private static void ReleaseAll(LuaTableRef? self, LuaFunctionRef? onLeave, LuaFunctionRef? onEnter)
    {
        LuaResults.Release(self);
        LuaResults.Release(onLeave);
        LuaResults.Release(onEnter);
    }

    /// <summary>What the helpers remember for one client session.</summary>
    private sealed class SessionState
    {
#pragma warning disable IDE1006, CA1051 // the documented names
        public LevelType newLevel;
        public readonly Dictionary<UiButton, LuaFunctionRef> btnClickEvents = [];
#pragma warning restore IDE1006, CA1051
    }
}
