using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Scene;
using VarnClient.Component;
using VarnClient.Manager;
using VarnClient.View;

/// <summary>
/// The registry of managers of the running client session and its frame tick; also the base of every manager and
/// of the screen controllers, which reach the registry and the scene anchors through it.
/// </summary>
/// <remarks>
/// Frame managers are kept under their short class name, extension managers under fixed names. Both maps
/// keep insertion order, which is the order of the tick, and grow while the session runs; they go with it
/// (<see cref="ClientSession"/>). Without a running session every lookup yields nothing.
/// </remarks>
public abstract partial class BaseBehaviour
{
    /// <summary>Frame managers in registration order; adding one is one line here.</summary>
    private static readonly Func<BaseManager>[] FrameManagerTable =
    [
        static () => new GameManager(),
        static () => new SoundManager(),
        static () => new NetworkManager(),
        static () => new ResourceManager(),
        static () => new ObjectManager(),
        static () => new HandlerManager(),
        static () => new ExtractManager(),
        static () => new EffectManager(),
        static () => new LuaManager(),
        static () => new UpdateManager(),
        static () => new ShaderManager(),
        static () => new FontManager(),
        static () => new UWRMgr(),
        static () => new NPCManager(),
        static () => new BulletManager(),
        static () => new BattleViewManager(),
    ];

    /// <summary>Extension managers in registration order, with the names they are found by.</summary>
    private static readonly (string Key, Func<BaseObject> Create)[] ExtensionManagerTable =
    [
        ("TimerManager", static () => timerMgr),
        ("ConfigManager", static () => configMgr),
        ("TableManager", static () => tableMgr),
    ];

    /// <summary>Components that the start-up puts on "/MainGame".</summary>
    private static readonly Action<SceneObject>[] MainGameComponentTable =
    [
        static node => node.AddComponent<CObjectFollow>(),
        static node =>
        {
            if (AppConst.ShowFps)
            {
                node.AddComponent<CFPSDisplay>();
            }
        },
    ];

    /// <summary>Builds the session's registries; the entry component calls it once while it is being created.</summary>
    public static void Initialize()
    {
        var session = ClientSession.Require();
        InitDeploymentSettings(session);
        InitGameSettings(session);
        InitManager();
        InitExtManager();
        InitComponent(session);
    }

    /// <summary>The frame manager registered under T's short class name, when it is a T.</summary>
    public static T? GetManager<T>()
        where T : class => ClientSession.Current?.Manager<T>();

    public static BaseManager? GetManager(string managerName) =>
        ClientSession.Current?.Managers.GetValueOrDefault(managerName);

    public static object? GetExtManager(string componentName) =>
        ClientSession.Current?.ExtManagers.GetValueOrDefault(componentName);

    /// <summary>
    /// Ticks the frame managers, then the extension managers, that asked to be ticked, in registration order.
    /// An error ends this frame's pass and goes on to the caller; the next frame starts from the first again.
    /// </summary>
    public static void OnUpdate(float deltaTime)
    {
        if (ClientSession.Current is not { } session)
        {
            return;
        }

        // By index, so that a manager registered during the pass waits for the next frame instead of breaking it.
        var managers = session.Managers.Count;
        for (var i = 0; i < managers; i++)
        {
            var manager = session.Managers.GetAt(i).Value;
            if (manager is { isOnUpdate: true })
            {
                manager.OnUpdate(deltaTime);
            }
        }

        var extensions = session.ExtManagers.Count;
        for (var i = 0; i < extensions; i++)
        {
            var manager = session.ExtManagers.GetAt(i).Value;
            if (manager is { isOnUpdate: true })
            {
                manager.OnUpdate(deltaTime);
            }
        }
    }

    /// <summary>Adds a frame manager under its short class name; a name can be taken only once.</summary>
    internal static void AddManager(BaseManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var key = manager.GetType().Name;
        if (!ClientSession.Require().Managers.TryAdd(key, manager))
        {
            throw new InvalidOperationException($"The manager registry already holds \"{key}\": it is built once per session.");
        }
    }

    internal static void AddExtManager(string key, BaseObject manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (!ClientSession.Require().ExtManagers.TryAdd(key, manager))
        {
            throw new InvalidOperationException($"The extension manager registry already holds \"{key}\": it is built once per session.");
        }
    }

    private static void InitDeploymentSettings(ClientSession session) => session.Deployment = DeploymentSettings.LoadForProcess();

    private static void InitGameSettings(ClientSession session)
    {
        ApplyGameSettingsAsset(session);
        if (session.Deployment.UpdateMode is { } updateMode)
        {
            AppConst.UpdateMode = updateMode;
        }
    }

    private static void ApplyGameSettingsAsset(ClientSession session)
    {
        var asset = session.Host.Resources.Load<TextAsset>(AppConst.GameSettingName);
        if (asset is null)
        {
            return;
        }

        try
        {
            GameSettings.Parse(asset.Text, asset.Name).ApplyToAppConst();
        }
        catch (FormatException e)
        {
            Log.Error(e.Message + " The built-in switches are used.");
        }
    }

    private static void InitManager()
    {
        foreach (var create in FrameManagerTable)
        {
            AddManager(create());
        }
    }

    private static void InitExtManager()
    {
        foreach (var (key, create) in ExtensionManagerTable)
        {
            AddExtManager(key, create());
        }
    }

    private static void InitComponent(ClientSession session)
    {
        var mainGame = session.Host.Scene.Find("/MainGame");
        if (mainGame is null)
        {
            return;
        }

        foreach (var add in MainGameComponentTable)
        {
            add(mainGame);
        }
    }
}
