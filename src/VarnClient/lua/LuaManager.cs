using System.Collections;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.LuaBinding;
using VarnClient.Behaviour;
using VarnClient.Utility;

namespace VarnClient.Manager;

/// <summary>
/// Hosts the one Lua VM of the client session: opens the C modules, publishes the client's classes, sets where
/// scripts are found, starts the scripts' beat and routines and runs the script "Main". The rest of the
/// client calls scripts by dotted name through <see cref="CallFunction"/>.
/// </summary>
public sealed class LuaManager : BaseManager
{
    public const string MainScript = "Main";

    /// <summary>The VM; null before <see cref="Initialize"/> and after <see cref="Close"/>.</summary>
    public LuaState? lua { get; private set; }

    public LuaLoader? loader { get; private set; }

    /// <summary>Raises the scripts' beats; lives on <see cref="managerObject"/>.</summary>
    public LuaLoopComponent? loop { get; private set; }

    public SceneObject? managerObject { get; private set; }

    /// <summary>The script folder: the data folder followed by "scripts".</summary>
    public string luaSrcPath { get; private set; } = string.Empty;

    /// <summary>
    /// Creates and starts the VM and runs "Main". A missing "Main", a script that does not load or fails,
    /// or a missing manager object ends it with an error and leaves no VM behind.
    /// </summary>
    public override void Initialize()
    {
        if (lua is not null)
        {
            throw new InvalidOperationException("The Lua host is already running: it is initialized once per run.");
        }

        managerObject = ManagementCenter.managerObject;
        var runner = ManagementCenter.main;
        if (managerObject is null || runner is null)
        {
            throw new InvalidOperationException(
                $"The Lua host needs the object tagged \"{ManagementCenter.ManagerTag}\" with its entry component.");
        }

        luaSrcPath = Util.DataPath + "scripts";
        loader = new LuaLoader(luaSrcPath);
        lua = new LuaState(loader, EngineLuaLog.Instance, ScriptBudgets(AppConst.Deployment));
        try
        {
            // The binding registers the modules in the host's order: pb2, struct, lpeg, cjson, cjson.safe,
            // protobuf.c, then the socket library's socket.core and mime.core.
            lua.RegisterAllModules();
            LuaClassTable.BindAll(lua);
            runner.StartRoutine(ResumeScriptRoutines(lua));
            // A debug run reads the project's own sources; the binding's start-up scripts are built in.
            lua.AddSearchPath(AppConst.DebugMode ? Util.ApplicationDataPath + "/Lua" : luaSrcPath);
            loop = managerObject.AddComponent<LuaLoopComponent>();
            loop.Attach(lua);
            lua.DoFile(MainScript);
        }
        catch
        {
            Close();
            throw;
        }
    }

    /// <summary>Never ticked: the scripts' beat comes from <see cref="loop"/>.</summary>
    public override void OnUpdate(float deltaTime)
    {
    }

    public override void OnDispose() => Close();

    /// <summary>
    /// Calls the script function at a dotted path ("Main.OnReceived") with one script argument per element
    /// and returns all its results; nothing when there is no VM or no such function (the latter is logged).
    /// A script error reaches the caller as a <see cref="LuaScriptException"/> with the script's traceback.
    /// </summary>
    public object?[]? CallFunction(string funcName, params object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(funcName);
        return lua is { IsDisposed: false } state ? state.CallFunction(funcName, args ?? []) : null;
    }

    /// <summary>
    /// Calls <paramref name="function"/> of the script table <paramref name="module"/> with typed arguments,
    /// which are neither boxed nor joined into a dotted name; otherwise as <see cref="CallFunction(string, object[])"/>.
    /// </summary>
    public object?[]? CallModuleFunction(string module, string function) =>
        lua is { IsDisposed: false } state ? state.CallModuleFunction(module, function) : null;

    public object?[]? CallModuleFunction<T1>(string module, string function, T1 arg1) =>
        lua is { IsDisposed: false } state ? state.CallModuleFunction(module, function, arg1) : null;

    public object?[]? CallModuleFunction<T1, T2>(string module, string function, T1 arg1, T2 arg2) =>
        lua is { IsDisposed: false } state ? state.CallModuleFunction(module, function, arg1, arg2) : null;

    public object?[]? CallModuleFunction<T1, T2, T3>(string module, string function, T1 arg1, T2 arg2, T3 arg3) =>
        lua is { IsDisposed: false } state ? state.CallModuleFunction(module, function, arg1, arg2, arg3) : null;

    public object?[]? CallModuleFunction<T1, T2, T3, T4>(string module, string function, T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
        lua is { IsDisposed: false } state ? state.CallModuleFunction(module, function, arg1, arg2, arg3, arg4) : null;

    /// <summary>Destroys the looper and disposes the VM; safe to call when nothing is running.</summary>
    public void Close()
    {
        var state = lua;
        var component = loop;
        lua = null;
        loop = null;
        loader = null;
        if (component is { IsDestroyed: false })
        {
            component.Destroy();
        }

        if (state is not null)
        {
            LuaHelper.ReleaseScriptReferences();
            state.Dispose();
        }
    }

    /// <summary>What the deployment lets the downloaded scripts take of the process.</summary>
    private static LuaStateOptions ScriptBudgets(DeploymentSettings settings) => new()
    {
        MemoryBudgetBytes = settings.ScriptMemoryBudgetMegabytes * 1024L * 1024,
        CallTimeBudget = TimeSpan.FromMilliseconds(settings.ScriptCallBudgetMilliseconds),
    };

    /// <summary>
    /// Resumes the waiting script routines once a frame, on the entry component, for as long as the VM lives,
    /// and lets go of the script functions behind dropped callbacks.
    /// </summary>
    private static IEnumerator ResumeScriptRoutines(LuaState state)
    {
        while (true)
        {
            yield return null;
            if (state.IsDisposed)
            {
                yield break;
            }

            try
            {
                // Script functions behind callbacks the client has let go of are released here, on the main thread.
                state.ReleaseDroppedCallbacks();
                state.Routines.Resume(Morrowfenwick.Engine.EngineHost.RequireCurrent().Time.DeltaTime);
            }
            catch (LuaScriptException e)
            {
                // A failed routine is dropped by the binding; the others keep their frames.
                Log.Error($"A script routine failed: {e.Message}{Environment.NewLine}{e.ScriptTraceback}");
            }
        }
    }
}
