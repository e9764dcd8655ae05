using Morrowfenwick.Engine.Ui;
using Morrowfenwick.LuaBinding;
using VarnClient.Utility;

namespace VarnClient.Behaviour;

/// <summary>
/// Ties a scene object to its script table: when created it calls <c>Awake</c> of the global table named
/// like the object, and it routes button clicks, toggle changes and ended edits to script functions.
/// </summary>
/// <remarks>
/// The add operations take over the script references they are given; each is released exactly once, by
/// the matching remove, by <see cref="ClearLuaEvent"/> or when the component is destroyed.
/// </remarks>
public sealed class LuaBehaviour : GameBehaviour
{
    /// <summary>The registered controls and what they call.</summary>
    public readonly Dictionary<UiControl, LuaEventData> luaEvents = [];

    /// <summary>Calls <paramref name="luafunc"/>(self, the button's scene object) on each click, in place of any earlier function.</summary>
    public void AddClick(UiButton? button, LuaTableRef? self, LuaFunctionRef? luafunc)
    {
        if (Take(button, self, luafunc) is not { } data)
        {
            return;
        }

        RemoveClick(button);
        luaEvents[button!] = data;
        button!.Clicked.AddListener(() => data.Call(button.Owner));
    }

    /// <summary>Releases what the button calls and removes all its click listeners, whoever added them.</summary>
    public void RemoveClick(UiButton? button)
    {
        if (button is not null)
        {
            Forget(button);
            button.Clicked.RemoveAllListeners();
        }
    }

    /// <summary>Calls <paramref name="luafunc"/>(self, the new value) whenever the toggle changes.</summary>
    public void AddToggleClick(UiToggle? toggle, LuaTableRef? self, LuaFunctionRef? luafunc)
    {
        if (Take(toggle, self, luafunc) is not { } data)
        {
            return;
        }

        RemoveToggleClick(toggle);
        luaEvents[toggle!] = data;
        toggle!.ValueChanged.AddListener(data.Call);
    }

    public void RemoveToggleClick(UiToggle? toggle)
    {
        if (toggle is not null)
        {
            Forget(toggle);
            toggle.ValueChanged.RemoveAllListeners();
        }
    }

    /// <summary>Calls <paramref name="luaFunc"/>(self, the field) when an edit ends; the script reads the text from the field.</summary>
    public void AddEndEdit(UiTextInput? input, LuaTableRef? self, LuaFunctionRef? luaFunc)
    {
        if (Take(input, self, luaFunc) is not { } data)
        {
            return;
        }

        RemoveEndEdit(input);
        luaEvents[input!] = data;
        input!.EditEnded.AddListener(_ => data.Call(input));
    }

    public void RemoveEndEdit(UiTextInput? input)
    {
        if (input is not null)
        {
            Forget(input);
            input.EditEnded.RemoveAllListeners();
        }
    }

    /// <summary>Releases every registration and removes the listeners of the registered events; later adds start afresh.</summary>
    public void ClearLuaEvent()
    {
        foreach (var (control, data) in luaEvents)
        {
            data.Dispose();
            switch (control)
            {
                case UiButton button:
                    button.Clicked.RemoveAllListeners();
                    break;
                case UiToggle toggle:
                    toggle.ValueChanged.RemoveAllListeners();
                    break;
                case UiTextInput input:
                    input.EditEnded.RemoveAllListeners();
                    break;
            }
        }

        luaEvents.Clear();
    }

    protected override void OnAwake() => LuaResults.Release(Util.CallMethod(Owner.Name, "Awake", Owner));

    protected override void OnDestroyMe()
    {
        ClearLuaEvent();
        Util.ClearMemory();
        GLogger.Log("~" + Owner.Name + " was destroy!");
    }

    /// <summary>The references as one registration, or nothing (with what was given released) when the control or function is missing.</summary>
    private static LuaEventData? Take(UiControl? control, LuaTableRef? self, LuaFunctionRef? func)
    {
        if (control is not null && func is not null)
        {
            return new LuaEventData(self, func);
        }

        LuaResults.Release(self);
        LuaResults.Release(func);
        return null;
    }

    private void Forget(UiControl control)
    {
        if (luaEvents.Remove(control, out var data))
        {
            data.Dispose();
        }
    }
}
