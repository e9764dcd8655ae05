using System.Collections;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Routines;
using Morrowfenwick.Engine.Scene;
using VarnClient.HUD;
using VarnClient.Manager;

namespace VarnClient.Utility;

/// <summary>Calls into the game scripts by name, and the paths and routines the scripts rely on.</summary>
public static partial class Util
{
    /// <summary>
    /// Calls the script function <paramref name="func"/> of the global table <paramref name="module"/>; all its
    /// results, or nothing when the Lua host is not registered, not running, or has no such function.
    /// </summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args) =>
        BaseBehaviour.luaMgr?.CallFunction(module + "." + func, args);

    /// <summary>
    /// The same call with typed arguments (numbers, strings, objects): they are pushed as they are, so a call
    /// whose function returns nothing allocates nothing.
    /// </summary>
    public static object?[]? CallMethod(string module, string func) => BaseBehaviour.luaMgr?.CallModuleFunction(module, func);

    public static object?[]? CallMethod<T1>(string module, string func, T1 arg1) =>
        BaseBehaviour.luaMgr?.CallModuleFunction(module, func, arg1);

    public static object?[]? CallMethod<T1, T2>(string module, string func, T1 arg1, T2 arg2) =>
        BaseBehaviour.luaMgr?.CallModuleFunction(module, func, arg1, arg2);

    public static object?[]? CallMethod<T1, T2, T3>(string module, string func, T1 arg1, T2 arg2, T3 arg3) =>
        BaseBehaviour.luaMgr?.CallModuleFunction(module, func, arg1, arg2, arg3);

    public static object?[]? CallMethod<T1, T2, T3, T4>(string module, string func, T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
        BaseBehaviour.luaMgr?.CallModuleFunction(module, func, arg1, arg2, arg3, arg4);

    /// <summary>Calls a function of the script table "Main".</summary>
    public static object?[]? CallLuaMethod(string func, params object?[] args) => CallMethod(LuaManager.MainScript, func, args);

    public static object?[]? CallLuaMethod(string func) => CallMethod(LuaManager.MainScript, func);

    public static object?[]? CallLuaMethod<T1>(string func, T1 arg1) => CallMethod(LuaManager.MainScript, func, arg1);

    public static object?[]? CallLuaMethod<T1, T2>(string func, T1 arg1, T2 arg2) => CallMethod(LuaManager.MainScript, func, arg1, arg2);

    public static object?[]? CallLuaMethod<T1, T2, T3>(string func, T1 arg1, T2 arg2, T3 arg3) =>
        CallMethod(LuaManager.MainScript, func, arg1, arg2, arg3);

    public static object?[]? CallLuaMethod<T1, T2, T3, T4>(string func, T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
        CallMethod(LuaManager.MainScript, func, arg1, arg2, arg3, arg4);

    /// <summary>
    /// Asks the scripts for the head-up display of a role: adds a <see cref="HUDObject"/> to the scene object that
    /// <c>Main.AddHudObject</c> returns first, and returns it; nothing when the script returns none.
    /// </summary>
    public static HUDObject? AddHudObject(SceneObject role)
    {
        ArgumentNullException.ThrowIfNull(role);
        var results = CallLuaMethod("AddHudObject", role);
        LuaResults.Release(results);
        if (results is not { Length: > 0 })
        {
            return null;
        }

        if (results[0] is SceneObject hud && SceneObject.IsAlive(hud))
        {
            return hud.AddComponent<HUDObject>();
        }

        Log.Warning($"Main.AddHudObject returned {Describe(results[0])} instead of a scene object; '{role.Name}' shows no head-up display.");
        return null;
    }

    public static void RemoveHudObject(string name) => LuaResults.Release(CallLuaMethod("RemoveHudObject", name));

    /// <summary>The template of the floating damage numbers, as the scripts give it; nothing when they give no scene object.</summary>
    public static SceneObject? GetFloatingTextPrefab()
    {
        var results = CallLuaMethod("GetFloatingTextPrefab");
        LuaResults.Release(results);
        return results is { Length: > 0 } && results[0] is SceneObject prefab ? prefab : null;
    }

    /// <summary>The folder of loose Lua sources: the project's in a debug run, else the data folder's.</summary>
    public static string LuaPath() =>
        AppConst.DebugMode
            ? ApplicationDataPath + "/lua/"
            : DataPath + "lua/";

    /// <summary>The data folder's path of the Lua source <paramref name="name"/>, with ".lua" appended unless it ends so.</summary>
    public static string LuaPath(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return DataPath + "lua/" + name + (name.EndsWith(".lua", StringComparison.Ordinal) ? string.Empty : ".lua");
    }

    /// <summary>Starts a routine on the entry component, so that it outlives the scene objects of any level.</summary>
    public static Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var main = ManagementCenter.main
            ?? throw new InvalidOperationException("No entry component: routines run on the Main component of the object tagged \"GameManager\".");
        return main.StartRoutine(routine);
    }

    private static string Describe(object? value) => value is null ? "nil" : value.GetType().Name;
}
