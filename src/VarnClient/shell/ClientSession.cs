using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Define;
using VarnClient.Manager;

/// <summary>
/// One run of the client, from the creation of the entry component <see cref="Main"/> until it is destroyed or the
/// game quits: the manager registries and their accessors' caches, the switches and deployment settings, the data
/// folders, the message bus, and the parts that subsystems keep for a run (the timer service, the single instances,
/// the shared state machine variables, the script helpers' tables). The client's static names
/// (<c>BaseBehaviour.GetManager</c>, <c>Messenger.Broadcast</c>, <c>CTimer.Create</c>, <c>AppConst</c>'s switches,
/// <c>Util</c>'s folders) read the session that runs now, so a client started again starts from nothing.
/// </summary>
/// <remarks>
/// The teardown runs the build backwards: the application state turns to exiting; the extension managers, then the
/// frame managers, are disposed from the last registered to the first (timers released, the Lua VM closed, pools
/// emptied); the subsystems' parts go from the last made to the first; the bus is cleared last. A failing disposal is
/// logged and the teardown goes on, so the next run never inherits a half-stopped client.
/// </remarks>
public sealed partial class ClientSession
{
    private static ClientSession? _current;

    private readonly Dictionary<Type, BaseManager> _accessorCache = [];

    private ClientSession(GameBehaviour entry, EngineHost host)
    {
        Entry = entry;
        Host = host;
        ApplicationDataPath = Host.ApplicationFolder;
        WritableRoot = Host.WritableFolder;
        Switches = new AppSwitches(ApplicationDataPath);
    }

    /// <summary>The session that runs now; none before the entry component is created and after it has gone.</summary>
    public static ClientSession? Current => _current;

    /// <summary>The engine host the client runs in.</summary>
    public EngineHost Host { get; }

    /// <summary>The entry component that started the session and runs the client's routines: <see cref="Main"/>, or <see cref="Main_fgui"/> in a scene that carries the reduced one.</summary>
    public GameBehaviour Entry { get; }

    /// <summary>False once the teardown has begun.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Frame managers under their short class names, in registration (and tick) order.</summary>
    internal OrderedDictionary<string, BaseManager> Managers { get; } = new(StringComparer.Ordinal);

    /// <summary>Extension managers under their fixed names, in registration (and tick) order.</summary>
    internal OrderedDictionary<string, BaseObject> ExtManagers { get; } = new(StringComparer.Ordinal);

    internal AppSwitches Switches { get; }

    internal DeploymentSettings Deployment { get; set; } = new();

    /// <summary>The application's own folder, which holds its packaged content; without a closing "/".</summary>
    internal string ApplicationDataPath { get; set; }

    /// <summary>The folder the client may write below; without a closing "/".</summary>
    internal string WritableRoot { get; set; }

    internal Messenger.Tables Bus { get; } = new();

    /// <summary>The running session, or an error that says how one is started.</summary>
    internal static ClientSession Require() => _current ?? throw NoSession();

    /// <summary>Starts the session of an entry component that is being created; one session runs at a time.</summary>
    internal static ClientSession Start(GameBehaviour entry, EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(host);
        if (_current is { } running)
        {
            throw new InvalidOperationException(
                $"A client session is already running, started by the entry component on '{running.Entry.Owner.Path}'; one runs at a time.");
        }

        var session = new ClientSession(entry, host);
        _current = session;
        return session;
    }

    /// <summary>The frame manager registered under T's short class name, when it is a T.</summary>
    internal T? Manager<T>()
        where T : class => Managers.GetValueOrDefault(typeof(T).Name) as T;

    /// <summary>A typed accessor's manager: kept once found, looked up again while it is missing.</summary>
    internal T? CachedManager<T>()
        where T : BaseManager
    {
        if (_accessorCache.TryGetValue(typeof(T), out var cached))
        {
            return (T)cached;
        }

        var found = Manager<T>();
        if (found is not null)
        {
            _accessorCache.Add(typeof(T), found);
        }

        return found;
    }

    /// <summary>Tears the session down in reverse order of its build; the entry component calls it as it goes.</summary>
    internal void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Switches.AppState = AppState.Exiting;
        try
        {
            for (var i = ExtManagers.Count - 1; i >= 0; i--)
            {
                var (key, manager) = ExtManagers.GetAt(i);
                Guarded(key, manager.OnDispose);
            }

            for (var i = Managers.Count - 1; i >= 0; i--)
            {
                var (key, manager) = Managers.GetAt(i);
                Guarded(key, manager.OnDispose);
            }

            DisposeParts();
            Bus.Clear();
            Managers.Clear();
            ExtManagers.Clear();
            _accessorCache.Clear();
        }
        finally
        {
            _current = null;
        }
    }

    // Apart, so that Require stays small enough to be inlined wherever a static name reads the session.
    private static InvalidOperationException NoSession() =>
        new("No client session is running: the entry component Main starts one when it is created.");

    private static void Guarded(string name, Action dispose)
    {
        try
        {
            dispose();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{name} failed to let go of its state while the client stopped");
        }
    }
}
