using System.Collections;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using VarnClient.UI;
using VarnClient.Utility;

namespace VarnClient.Manager;

/// <summary>
/// The start-up driver: a chain of steps, each started by the completion callback of the one before, from the
/// loading panel through the resources (extraction or the version check, then the hot update), the manifest, the
/// UI packages, the network, Lua, fonts, shaders and timers to the login screen. The scripts' game starts only
/// when the player enters it from there (<see cref="CallLuaInit"/>).
/// </summary>
public sealed class GameManager : BaseManager, IGameEntry
{
    public const string DebugConsoleTemplate = "Prefabs/UI/DebugConsole";
    public const string DebugConsoleName = "DebugConsole";
    public const string LocalVersionKey = "localVerStr";
    public const string ManifestName = "res";

#pragma warning disable IDE1006 // the documented names
    /// <summary>The debug console made at start-up, when the settings asked for one and its template exists.</summary>
    public SceneObject? go_igdc { get; private set; }

    public SceneObject? trans_ingameconsole { get; private set; }

    /// <summary>True once the chain has shown the login screen; the focus notifications reach the scripts only then.</summary>
    public bool inited { get; private set; }
#pragma warning restore IDE1006

    /// <summary>Begins the chain: the platform's pace, the log, then the loading panel, whose callback goes on.</summary>
    public override void Initialize()
    {
        var host = EngineHost.RequireCurrent();

        // A sync count of two has no desktop equivalent beyond on or off; the frame rate below sets the pace.
        host.Platform.SetVerticalSync(true);

        // The tweens of the engine are recycled and guarded by the engine itself, and a desktop has no screen
        // sleep time-out to switch off: nothing to set for either here.
        Util.SetDebugState(AppConst.LogMode);
        host.Platform.SetTargetFrameRate(AppConst.GameFrameRate);
        LoadingUI.Instance().Open(ResInitialize);
    }

    /// <summary>Never ticked: the driver has no frame work.</summary>
    public override void OnUpdate(float deltaTime)
    {
    }

    public override void OnDispose()
    {
    }

    /// <summary>The resource branch: the debug console, the input events, then extraction or the version check.</summary>
    public void ResInitialize()
    {
        if (AppConst.DebugConsole)
        {
            CreateDebugConsole();
        }

        if (trans_ingameconsole is null)
        {
            // The engine's input event system is a service of the host, not an object of the scene: it is set up,
            // never created; the console uses the same one.
            var events = EngineHost.RequireCurrent().Events;
            events.NavigationEnabled = false;
            events.DragThresholdPixels = 5f;
        }

        if (AppConst.DebugMode)
        {
            LoadingUI.Instance().Close();
            OnResInitOK();
            return;
        }

        PrepareResources();
    }

    /// <summary>The resources are in place: the local version is remembered, the panel closes and the manifest loads.</summary>
    public void OnResInitOK()
    {
        var versionFile = Util.DataPath + "version.txt";
        if (File.Exists(versionFile))
        {
            var localVerStr = File.ReadAllText(versionFile);
            Log.Info("localVerStr:" + localVerStr);
            EngineHost.RequireCurrent().Preferences.SetString(LocalVersionKey, localVerStr);
        }

        LoadingUI.Instance().Close();
        var resources = resMgr ?? throw new InvalidOperationException("The registry holds no ResourceManager.");
        resources.Initialize();
        resources.InitResManifest(ManifestName, () =>
        {
            Log.Info("OnResInitOK OK!!!");
            StartCoroutine(OnInitializeOK());
        });
    }

    /// <summary>
    /// The services that need the resources, then the login screen. An error ends the routine where it happened: the
    /// routine's runner logs it, the later services do not start and the chain stays unfinished.
    /// </summary>
    public IEnumerator OnInitializeOK()
    {
        yield return UiPackageLoader.Instance().Load();
        CachedManager<NetworkManager>()?.Initialize();
        luaMgr?.Initialize();
        fontMgr?.LoadFonts(null);
        shaderMgr?.LoadShaders(null);
        timerMgr.Initialize();

        // The pools of containers need only the bundles: they arrive while the login screen shows.
        objMgr?.Initialize();
        LoginUI.Instance().Open();
        inited = true;
        var since = EngineHost.RequireCurrent().Time.RealTimeSinceStart;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The start-up reached the login screen {since:0.000} s after the engine started."));
    }

    /// <summary>
    /// Closes the login screen and hands the game to the scripts: "Main.Initialize", then, from its callback, the
    /// battle's presentation and "Main.OnInitOK".
    /// </summary>
    public void CallLuaInit()
    {
        LoginUI.Instance().Close();
        var lua = luaMgr ?? throw new InvalidOperationException("The registry holds no LuaManager.");
        lua.CallFunction("Main.Initialize", new Action(() =>
        {
            InitBattlePresentation();
            lua.CallFunction("Main.OnInitOK");
        }));
    }

    /// <summary>
    /// The battle's presentation, which creates the battle logic, once the scripts have loaded the design data in
    /// their "Main.Initialize" and before their "Main.OnInitOK" can start a battle: the bullets' and effects' pools
    /// are made from the design data's records.
    /// </summary>
    private static void InitBattlePresentation()
    {
        bulletMgr?.Initialize();
        effectMgr?.Initialize();
        npcMgr?.Initialize();
        battleViewMgr?.Initialize();
    }

    /// <summary>Extraction when the data folder is incomplete, else the version check; then the hot update.</summary>
    private void PrepareResources()
    {
        var extract = extractMgr ?? throw new InvalidOperationException("The registry holds no ExtractManager.");
        UpdateManager.RecoverInterruptedUpdate();
        if (extract.IsResNeedExtract())
        {
            StartExtraction();
        }
        else
        {
            StartCoroutine(extract.CheckVerCompare(StartExtraction, StartUpdate));
        }
    }

    private void StartExtraction()
    {
        var extract = extractMgr!;
        StartCoroutine(extract.OnResExtract(() => StartCoroutine(extract.OnStreamAssetsResMove(StartUpdate, ResourcesFailed)), ResourcesFailed));
    }

    private void StartUpdate()
    {
        var update = updateMgr ?? throw new InvalidOperationException("The registry holds no UpdateManager.");
        StartCoroutine(update.OnResUpdate(OnResInitOK, ResourcesFailed));
    }

    /// <summary>A failed extraction or update stays on the loading panel with what failed, until the player tries again or goes on.</summary>
    private void ResourcesFailed(string reason) =>
        LoadingUI.Instance().ShowFailure(reason, PrepareResources, GoOnWithTheInstalledResources);

    private void GoOnWithTheInstalledResources()
    {
        Log.Warning("The player goes on with the resources installed before the update.");
        OnResInitOK();
    }

    private void CreateDebugConsole()
    {
        var template = resMgr?.LoadResAsset<ObjectTemplate>(DebugConsoleTemplate);
        if (template is null)
        {
            return;
        }

        var console = template.Instantiate(EngineHost.RequireCurrent().Scene);
        console.Name = DebugConsoleName;
        console.LocalPosition = default;
        console.LocalScale = System.Numerics.Vector3.One;
        go_igdc = console;
        trans_ingameconsole = console;
    }
}
