/*
 * Publishes the client's managers, helpers, UI components, settings and enums to Lua under script
 * names. A Bind method registers one type on the given LuaState; typed entries cover fixed
 * parameter lists, while raw entries read arguments by 1-based position and return how many
 * results they pushed. Raw entries serve overloads, optional arguments and handlers passed as a
 * table plus a function, with CallScript, Register and UpdateLoadingProgress as their shared
 * bodies. RegisterCallbackShapes separately sets up conversion between script functions and C#
 * delegates. The class keeps no state itself; calls go straight to the bound objects.
 */
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.LuaBinding;
using VarnClient.Behaviour;
using VarnClient.Component;
using VarnClient.Data;
using VarnClient.HUD;
using VarnClient.Utility;
using VarnCommon.Data;

namespace VarnClient.Manager;

/// <summary>The client's own classes as the scripts see them.</summary>
internal static partial class LuaClassTable
{
    /// <summary>
    /// Getters and setters run on each access, so scripts see the current value and not one copied
    /// at binding time. The entries from DebugMode to AssetPaths can be written from scripts; those
    /// from AppName on have no setter.
    /// </summary>
    private static void BindAppConst(LuaState state) => state.Bind<AppConstScript>("AppConst", b => b
        .StaticProperty("DebugMode", () => AppConst.DebugMode, value => AppConst.DebugMode = value)
        .StaticProperty("LogMode", () => AppConst.LogMode, value => AppConst.LogMode = value)
        .StaticProperty("UpdateMode", () => AppConst.UpdateMode, value => AppConst.UpdateMode = value)
        .StaticProperty("NetworkMode", () => AppConst.NetworkMode, value => AppConst.NetworkMode = value)
        .StaticProperty("LuaByteMode", () => AppConst.LuaByteMode, value => AppConst.LuaByteMode = value)
        .StaticProperty("ShowFps", () => AppConst.ShowFps, value => AppConst.ShowFps = value)
        .StaticProperty("AppState", () => AppConst.AppState, value => AppConst.AppState = value)
        .StaticProperty("GameFrameRate", () => AppConst.GameFrameRate, value => AppConst.GameFrameRate = value)
        .StaticProperty("TablePath", () => AppConst.TablePath, value => AppConst.TablePath = value)
        .StaticProperty("DataPrefixs", () => AppConst.DataPrefixs, value => AppConst.DataPrefixs = value)
        .StaticProperty("AssetPaths", () => AppConst.AssetPaths, value => AppConst.AssetPaths = value)
        .StaticProperty("AppName", () => AppConst.AppName)
        .StaticProperty("AppPrefix", () => AppConst.AppPrefix)
        .StaticProperty("ExtName", () => AppConst.ExtName)
        .StaticProperty("LuaTempDir", () => AppConst.LuaTempDir)
        .StaticProperty("ABDir", () => AppConst.ABDir)
        .StaticProperty("ResIndexFile", () => AppConst.ResIndexFile)
        .StaticProperty("GameSettingName", () => AppConst.GameSettingName)
        .StaticProperty("ResUrl", () => AppConst.ResUrl)
        .StaticProperty("PatchUrl", () => AppConst.PatchUrl)
        .StaticProperty("VersionUrl", () => AppConst.VersionUrl)
        .StaticProperty("SocketAddress", () => AppConst.SocketAddress));

    /// <summary>
    /// The casts on luaMgr, updateMgr and extractMgr give those getters the static type
    /// BaseManager, while the other managers are published under their own types. Instantiate turns
    /// a null host object into an argument error, because there would be nothing to copy.
    /// </summary>
    private static void BindBaseBehaviour(LuaState state) => state.Bind<BaseBehaviour>("BaseBehaviour", b => b
        .RawStaticMethod("Destroy", call =>
        {
            // A missing second argument becomes 0. Unlike in Instantiate, a null host object is
            // not rejected here but handed on to Destroy.
            BaseBehaviour.Destroy(ScriptArguments.HostObject(call, 1, "scene object or component"), call.Get(2, 0f));
            return 0;
        })
        .RawStaticMethod("Instantiate", call => call.Return(BaseBehaviour.Copy(
            ScriptArguments.HostObject(call, 1, "scene object, component or template")
            ?? throw new LuaArgumentException(1, "scene object, component or template", "nil"))))
        .StaticFunction<string, BaseManager?>("GetManager", BaseBehaviour.GetManager)
        .StaticFunction<string, object?>("GetExtManager", BaseBehaviour.GetExtManager)
        .StaticProperty("luaMgr", () => (BaseManager?)BaseBehaviour.luaMgr)
        .StaticProperty("gameMgr", () => BaseBehaviour.gameMgr)
        .StaticProperty("configMgr", () => BaseBehaviour.configMgr)
        .StaticProperty("battleViewMgr", () => BaseBehaviour.battleViewMgr)
        .StaticProperty("tableMgr", () => BaseBehaviour.tableMgr)
        .StaticProperty("shaderMgr", () => BaseBehaviour.shaderMgr)
        .StaticProperty("fontMgr", () => BaseBehaviour.fontMgr)
        .StaticProperty("updateMgr", () => (BaseManager?)BaseBehaviour.updateMgr)
        .StaticProperty("extractMgr", () => (BaseManager?)BaseBehaviour.extractMgr));

    /// <summary>
    /// CTimer, ConfigManager and TableManager name this class as their base, so their own bindings
    /// list only what they add to these lifecycle calls.
    /// </summary>
    private static void BindBaseObject(LuaState state) => state.Bind<BaseObject>("BaseObject", b => b
        .Method("Initialize", manager => manager.Initialize())
        .Method<float>("OnUpdate", (manager, deltaTime) => manager.OnUpdate(deltaTime))
        .Method("OnDispose", manager => manager.OnDispose())
        .Property("isOnUpdate", manager => manager.isOnUpdate, (manager, value) => manager.isOnUpdate = value));

    /// <summary>
    /// Declares no base of its own, which is why isOnUpdate is listed here as well as on
    /// BaseObject; GameManager and FontManager build on this entry.
    /// </summary>
    private static void BindBaseManager(LuaState state) => state.Bind<BaseManager>("BaseManager", b => b
        .Property("isOnUpdate", manager => manager.isOnUpdate, (manager, value) => manager.isOnUpdate = value));

    private static void BindGameManager(LuaState state) => state.Bind<GameManager>("GameManager", b => b
        .Extends<BaseManager>()
        .Method("ResInitialize", manager => manager.ResInitialize())
        .Method("CallLuaInit", manager => manager.CallLuaInit()));

    private static void BindManagementCenter(LuaState state) => state.Bind<ManagementCenterScript>("ManagementCenter", b => b
        .StaticFunction<string, BaseManager?>("GetManager", ManagementCenter.GetManager)
        .StaticFunction<string, object?>("GetExtManager", ManagementCenter.GetExtManager)
        .StaticProperty("managerObject", () => ManagementCenter.managerObject)
        .StaticProperty("main", () => (GameBehaviour?)ManagementCenter.main));

    /// <summary>
    /// The base is written with its full name because inside the VarnClient namespaces the bare
    /// word Component finds the namespace VarnClient.Component first, which cannot be a type
    /// argument.
    /// </summary>
    private static void BindGameBehaviour(LuaState state) => state.Bind<GameBehaviour>("GameBehaviour", b => b
        .Extends<Morrowfenwick.Engine.Scene.Component>());

    /// <summary>
    /// Both ways to add a timer end in the C# AddLuaTimer and return its result, which is what a
    /// script later passes to RemoveTimer.
    /// </summary>
    private static void BindCTimer(LuaState state) => state.Bind<CTimer>("CTimer", b => b
        .Extends<BaseObject>()
        .StaticFunction("Create", CTimer.Create)
        .RawMethod("AddTimer", (timer, call) =>
        {
            // Script order is expires, interval, function, parameter, runNow. AddTimer(1, 0.5, f)
            // therefore gives a null parameter and runNow false. There is no table in this form,
            // so self is passed as null.
            var (expires, interval, runNow) = (call.Get<float>(1), call.Get<float>(2), call.Get(5, false));
            var func = call.Get<LuaFunctionRef?>(3, null);
            return call.Return(timer.AddLuaTimer(expires, interval, null, func, call.Get<object?>(4, null), runNow));
        })
        .RawMethod("AddLuaTimer", (timer, call) =>
        {
            // The table and function take positions 3 and 4, which moves the parameter to 5 and
            // runNow to 6, one further than in AddTimer. Mixing up the two layouts would read the
            // parameter as the flag.
            var (expires, interval, runNow) = (call.Get<float>(1), call.Get<float>(2), call.Get(6, false));
            var (self, func) = ScriptArguments.TableAndFunction(call, 3);
            return call.Return(timer.AddLuaTimer(expires, interval, self, func, call.Get<object?>(5, null), runNow));
        })
        .Method<TimerInfo?>("RemoveTimer", (timer, info) => timer.RemoveTimer(info)));

    /// <summary>
    /// Random picks its overload by argument type: Random(1, 10) has two integers and uses the int
    /// version, while Random(1, 2.5) reads both as float. LuaPath uses the version without
    /// parameters when its argument is nil. CallMethod forwards arguments from position 3, after
    /// module and function name; CallLuaMethod fixes the module to LuaManager.MainScript, so its
    /// arguments start at 2.
    /// </summary>
    private static void BindUtil(LuaState state) => state.Bind<UtilScript>("Util", b => b
        .RawStaticMethod("Random", call => call.Get<object?>(1, null) is long && call.Get<object?>(2, null) is long
            ? call.Return(Util.Random(call.Get<int>(1), call.Get<int>(2)))
            : call.Return(Util.Random(call.Get<float>(1), call.Get<float>(2))))
        .StaticFunction("GetTime", Util.GetTime)
        .StaticFunction("RandomTime", Util.RandomTime)
        .StaticMethod("Vibrate", Util.Vibrate)
        .StaticFunction<string, string>("Encode", Util.Encode)
        .StaticFunction<string, string>("Decode", Util.Decode)
        .StaticFunction<string?, bool>("IsNumeric", Util.IsNumeric)
        .StaticFunction<string, string>("HashToMD5Hex", Util.HashToMD5Hex)
        .StaticFunction<string, string>("md5", Util.md5)
        .StaticMethod<bool>("SetDebugState", Util.SetDebugState)
        .StaticFunction<string, string>("GetKey", Util.GetKey)
        .StaticFunction<string, int>("GetInt", Util.GetInt)
        .StaticFunction<string, bool>("HasKey", Util.HasKey)
        .StaticMethod<string, int>("SetInt", Util.SetInt)
        .StaticFunction<string, string>("GetString", Util.GetString)
        .StaticMethod<string, string>("SetString", Util.SetString)
        .StaticMethod<string>("RemoveData", Util.RemoveData)
        .StaticFunction<string, bool>("IsNumber", Util.IsNumber)
        .StaticMethod("ClearMemory", Util.ClearMemory)
        .StaticFunction("AppContentPath", Util.AppContentPath)
        .RawStaticMethod("LuaPath", call => call.Return(call.IsNil(1) ? Util.LuaPath() : Util.LuaPath(call.Get<string>(1))))
        .RawStaticMethod("CallMethod", call => CallScript(call, call.Get<string>(1), call.Get<string>(2), 3))
        .RawStaticMethod("CallLuaMethod", call => CallScript(call, LuaManager.MainScript, call.Get<string>(1), 2))
        .RawStaticMethod("UpdateLoadingProgress", UpdateLoadingProgress)
        .StaticMethod<string>("UpdateLoadingProgressTxt", Util.UpdateLoadingProgressTxt)
        .StaticFunction<SceneObject, HUDObject?>("AddHudObject", Util.AddHudObject)
        .StaticMethod<string>("RemoveHudObject", Util.RemoveHudObject)
        .StaticFunction("GetFloatingTextPrefab", Util.GetFloatingTextPrefab)
        .StaticFunction<string, VersionInfo?>("GetVersionInfo", Util.GetVersionInfo)
        .StaticFunction<string?, VersionInfo?>("InitVersionInfo", Util.InitVersionInfo)
        .StaticFunction("CameraHalfWidth", Util.CameraHalfWidth)
        .StaticFunction("LoadGameSettings", Util.LoadGameSettings)
        .StaticMethod<SceneObject?>("UnloadAsset", Util.UnloadAsset)
        .StaticMethod<string>("LoadAD_1", Util.LoadAD_1)
        .StaticMethod<string>("AndroidToast", Util.AndroidToast)
        .StaticProperty("NetAvailable", () => Util.NetAvailable)
        .StaticProperty("IsWifi", () => Util.IsWifi)
        .StaticProperty("DataPath", () => Util.DataPath));

    private static void BindLuaHelper(LuaState state) => state.Bind<LuaHelperScript>("LuaHelper", b => b
        .StaticFunction("GetVersionInfo", LuaHelper.GetVersionInfo)
        .RawStaticMethod("AddButtonClick", call =>
        {
            // Both reads have a null default, so a missing button or function is passed to
            // LuaHelper as null instead of stopping at the read.
            LuaHelper.AddButtonClick(call.Get<UiButton?>(1, null), call.Get<LuaFunctionRef?>(2, null));
            return 0;
        })
        .StaticMethod<UiButton?>("RemoveButtonClick", LuaHelper.RemoveButtonClick)
        .RawStaticMethod("LoadLevel", call =>
        {
            // After the level come the table and two functions, first the one for leaving and then
            // the one for entering; swapping them in a script swaps the callbacks without any type
            // error.
            var level = call.Get<LevelType>(1);
            var (self, onLeave, onEnter) = ScriptArguments.TableAndFunctions(call, 2);
            LuaHelper.LoadLevel(level, self, onLeave, onEnter);
            return 0;
        })
        .StaticMethod<Action?>("CallAction", LuaHelper.CallAction)
        .StaticMethod<uint>("InitBeginPlay", LuaHelper.InitBeginPlay));

    /// <summary>
    /// The three Add entries share Register, since they differ only in the control type and the
    /// method that stores the handler. The Remove entries take just the control, so a script needs
    /// no reference to the function it registered.
    /// </summary>
    private static void BindLuaBehaviour(LuaState state) => state.Bind<LuaBehaviour>("LuaBehaviour", b => b
        .Extends<GameBehaviour>()
        .RawMethod("AddClick", (behaviour, call) => Register(call, call.Get<UiButton?>(1, null), behaviour.AddClick))
        .Method<UiButton?>("RemoveClick", (behaviour, button) => behaviour.RemoveClick(button))
        .RawMethod("AddToggleClick", (behaviour, call) => Register(call, call.Get<UiToggle?>(1, null), behaviour.AddToggleClick))
        .Method<UiToggle?>("RemoveToggleClick", (behaviour, toggle) => behaviour.RemoveToggleClick(toggle))
        .RawMethod("AddEndEdit", (behaviour, call) => Register(call, call.Get<UiTextInput?>(1, null), behaviour.AddEndEdit))
        .Method<UiTextInput?>("RemoveEndEdit", (behaviour, input) => behaviour.RemoveEndEdit(input))
        .Method("ClearLuaEvent", behaviour => behaviour.ClearLuaEvent()));

    /// <summary>
    /// Adds no members of its own; the binding gives the type a script name and ties it to the
    /// GameBehaviour entry.
    /// </summary>
    private static void BindCLuaComponent(LuaState state) => state.Bind<CLuaComponent>("CLuaComponent", b => b
        .Extends<GameBehaviour>());

    private static void BindCLuaAnimator(LuaState state) => state.Bind<CLuaAnimator>("CLuaAnimator", b => b
        .Extends<GameBehaviour>()
        .RawMethod("Initialize", (animator, call) =>
        {
            // No control comes first here, so the table and end callback start at position 1, not
            // at 2 as in Register.
            var (self, endCall) = ScriptArguments.TableAndFunction(call, 1);
            animator.Initialize(self, endCall);
            return 0;
        })
        .Method<string>("Play", (animator, name) => animator.Play(name))
        .Method("Dispose", animator => animator.Dispose()));

    private static void BindCMultiProgressBar(LuaState state) => state.Bind<CMultiProgressBar>("CMultiProgressBar", b => b
        .Extends<GameBehaviour>()
        .Method("SetColors", bar => bar.SetColors())
        .Method<float>("SetValue", (bar, value) => bar.SetValue(value))
        .Method("Reset", bar => bar.Reset()));

    private static void BindCObjectFollow(LuaState state) => state.Bind<CObjectFollow>("CObjectFollow", b => b
        .Extends<GameBehaviour>()
        .RawMethod("AddItem", (follow, call) =>
        {
            // Name and follow type are read without a default. The offset falls back to
            // FollowInfo.DefaultOffsetX and both scene objects to null, so AddItem(name, type) is
            // enough. RemoveItem later uses the same name.
            follow.AddItem(
                call.Get<string>(1), call.Get<FollowType>(2), call.Get(3, FollowInfo.DefaultOffsetX),
                call.Get<SceneObject?>(4, null), call.Get<SceneObject?>(5, null));
            return 0;
        })
        .Method<string>("RemoveItem", (follow, name) => follow.RemoveItem(name)));

    /// <summary>
    /// The entries come from the enum itself, so a new member appears in scripts without a change
    /// here, and renaming one in C# also renames it for scripts.
    /// </summary>
    private static void BindFollowType(LuaState state) =>
        state.BindEnum("FollowType", [.. Enum.GetValues<FollowType>().Select(type => (type.ToString(), type))]);

    private static void BindHUDObject(LuaState state) => state.Bind<HUDObject>("HUDObject", b => b
        .Extends<GameBehaviour>());

    /// <summary>
    /// Getters only, so scripts can read these settings but not assign them; the switches that
    /// scripts can change are on AppConst.
    /// </summary>
    private static void BindGameSettings(LuaState state) => state.Bind<GameSettings>("GameSettings", b => b
        .Property("debugMode", settings => settings.debugMode)
        .Property("logMode", settings => settings.logMode)
        .Property("updateMode", settings => settings.updateMode)
        .Property("networkMode", settings => settings.networkMode)
        .Property("luaByteMode", settings => settings.luaByteMode)
        .Property("debugConsole", settings => settings.debugConsole)
        .Property("showFps", settings => settings.showFps)
        .Property("GameFrameRate", settings => settings.GameFrameRate)
        .Property("aStarDebugMode", settings => settings.aStarDebugMode));

    /// <summary>
    /// ToString is bound by name so that scripts can call it as an ordinary method; the other
    /// entries are read-only.
    /// </summary>
    private static void BindVersionInfo(LuaState state) => state.Bind<VersionInfo>("VersionInfo", b => b
        .Property("mainVersion", version => version.mainVersion)
        .Property("primaryVersion", version => version.primaryVersion)
        .Property("patchVersion", version => version.patchVersion)
        .Property("Main", version => version.Main)
        .Property("Primary", version => version.Primary)
        .Property("Patch", version => version.Patch)
        .Function("ToString", version => version.ToString()));

    private static void BindFontManager(LuaState state) => state.Bind<FontManager>("FontManager", b => b
        .Extends<BaseManager>()
        .Method<Action?>("LoadFonts", (manager, initOK) => manager.LoadFonts(initOK))
        .Function<string, FontFace?>("GetFont", (manager, name) => manager.GetFont(name))
        .Method<string, string?>("InitFont", (manager, name, content) => manager.InitFont(name, content)));

    /// <summary>
    /// The three listener entries pass the whole call to ScriptListeners, which reads the arguments
    /// and supplies the result count, instead of having the binder fix a parameter list.
    /// </summary>
    private static void BindMessenger(LuaState state) => state.Bind<MessengerScript>("Messenger", b => b
        .RawStaticMethod("AddListener", call => ScriptListeners.Add(call))
        .RawStaticMethod("RemoveListener", call => ScriptListeners.Remove(call))
        .RawStaticMethod("Broadcast", call => ScriptListeners.Broadcast(call))
        .StaticMethod<string>("MarkAsPermanent", Messenger.MarkAsPermanent)
        .StaticMethod("Cleanup", Messenger.Cleanup));

    /// <summary>The callback shapes that script functions become when they are passed to published members.</summary>
    private static void RegisterCallbackShapes(LuaState state) => state.Delegates
        .AddAction<bool>()
        .AddAction<float>()
        .AddAction<string>()
        .AddAction<object?>()
        .AddAction<object?[]>()
        .Add<Callback>(
            (callback, _) =>
            {
                // Each Add covers both directions. This first function runs when a script calls a
                // C# delegate: it reads the arguments, invokes the delegate and returns 0 because
                // a Callback yields nothing. The second turns a script function into the delegate
                // through its Call method.
                callback();
                return 0;
            },
            script => script.Call)
        .Add<Callback<object?>>(
            (callback, call) =>
            {
                // The null default lets a script leave out trailing arguments; the delegate then
                // receives null for them.
                callback(call.Get<object?>(1, null));
                return 0;
            },
            script => script.Call)
        .Add<Callback<object?, object?>>(
            (callback, call) =>
            {
                callback(call.Get<object?>(1, null), call.Get<object?>(2, null));
                return 0;
            },
            script => script.Call)
        .Add<Callback<object?, object?, object?>>(
            (callback, call) =>
            {
                callback(call.Get<object?>(1, null), call.Get<object?>(2, null), call.Get<object?>(3, null));
                return 0;
            },
            script => script.Call)
        .Add<Callback<object?, object?, object?, object?>>(
            (callback, call) =>
            {
                // Four arguments is the longest Callback shape registered here; a longer one would
                // need its own Add with matching reads.
                callback(call.Get<object?>(1, null), call.Get<object?>(2, null), call.Get<object?>(3, null), call.Get<object?>(4, null));
                return 0;
            },
            script => script.Call);

    /// <summary>
    /// Names come from ToString on the value, so two members sharing one number would produce the
    /// same name twice; keep the values distinct.
    /// </summary>
    private static void BindLevelType(LuaState state) =>
        state.BindEnum("LevelType", [.. Enum.GetValues<LevelType>().Select(level => (level.ToString(), level))]);

    /// <summary>Both forms: (curr, max) sets the bar, (text, curr, max) the text and then the bar.</summary>
    private static int UpdateLoadingProgress(LuaCallContext call)
    {
        // The form is chosen by argument count alone, not by type: (3, 10) moves the bar,
        // ("Loading", 3, 10) also sets the text. Arguments after the third are ignored.
        if (call.Count >= 3)
        {
            Util.UpdateLoadingProgress(call.Get<string>(1), call.Get<float>(2), call.Get<float>(3));
        }
        else
        {
            Util.UpdateLoadingProgress(call.Get<float>(1), call.Get<float>(2));
        }

        return 0;
    }

    /// <summary>Calls a script function by name with the remaining arguments; returns its results to the calling script.</summary>
    private static int CallScript(LuaCallContext call, string module, string func, int firstArgument)
    {
        // Collects everything from firstArgument on. For CallMethod("M", "f", 5, 6) that is
        // position 3, so f receives 5 and 6.
        var args = ScriptArguments.Rest(call, firstArgument);
        object?[]? results;
        try
        {
            results = Util.CallMethod(module, func, args);
        }
        finally
        {
            // Runs after the call, because the script function still needs the arguments, and also
            // when it throws, so that references held by them are not leaked.
            LuaResults.Release(args);
        }

        if (results is null)
        {
            // A null array counts as no results, so the calling script gets nothing back.
            return 0;
        }

        try
        {
            // Makes room for all results before the first is pushed, since their number depends on
            // the called function and has no fixed limit here.
            call.Reserve(results.Length);
            foreach (var result in results)
            {
                call.Return(result);
            }
        }
        finally
        {
            // Comes after the loop because the values must stay valid until they are pushed, and
            // in a finally so that a failed push still releases them.
            LuaResults.Release(results);
        }

        // Tells Lua how many pushed values to hand back: three results return 3. It must match the
        // number of pushes in the loop, or the caller would lose or gain values.
        return results.Length;
    }

    /// <summary>
    /// Shared body for the Add entries of LuaBehaviour. The caller reads the control from position
    /// 1, and the table and function follow from 2; add is the behaviour's own method, which
    /// receives all three. The control may be null and is passed on unchecked.
    /// </summary>
    private static int Register<TControl>(LuaCallContext call, TControl? control, Action<TControl?, LuaTableRef?, LuaFunctionRef?> add)
        where TControl : UiControl
    {
        var (self, func) = ScriptArguments.TableAndFunction(call, 2);
        add(control, self, func);
        return 0;
    }

    // Static classes cannot be type arguments; these stand for them in the binder.
    private sealed class AppConstScript;

    private sealed class ManagementCenterScript;

    private sealed class UtilScript;

    private sealed class LuaHelperScript;

    private sealed class MessengerScript;
}
