using Morrowfenwick.Engine.Routines;
using VarnClient.Define;
using VarnClient.Utility;

/// <summary>
/// The application switches and constants. The first eight switches are filled from the "GameSettings"
/// asset at start-up; the endpoints come from the deployment settings.
/// </summary>
public static class AppConst
{
    public const uint BatchProcCount = 5;
    public const int NetMessagePoolMax = 100;
    public const int DefaultSortLayer = 0;
    public const int RoleSortLayer = 3;
    public const int BattleTempSortingOrder = 100;
    public const string AppName = "Morrowfenwick";
    public const string AppPrefix = "Morrowfenwick_";

    /// <summary>File extension of every asset bundle but the manifest bundle.</summary>
    public const string ExtName = ".ab";
    public const string LuaTempDir = "LuaTemp/";

    /// <summary>The bundle folder of the authoring side's packaged content.</summary>
    public const string ABDir = "Packaged/res";

    /// <summary>Name of the bundle manifest and of the bundle folder.</summary>
    public const string ResIndexFile = "res";
    public const string GameSettingName = "GameSettings";

#pragma warning disable CA2211 // the scripts assign these switches; they are meant to be plain fields
    public static bool DebugMode;
    public static bool LogMode;
    public static bool UpdateMode;
    public static bool NetworkMode;
    public static bool LuaByteMode;
    public static bool DebugConsole;
    public static bool ShowFps;
    public static int GameFrameRate = 30;
    public static AppState AppState = AppState.None;

    /// <summary>The machine the client runs on; desktop here, the mobile values lay the folders out as on a phone.</summary>
    public static AppPlatform Platform = AppPlatform.Desktop;

    /// <summary>Where the scripts look for the binary tables.</summary>
    public static string TablePath = DefaultTablePath;

    /// <summary>Name prefixes that mark a packaged archive.</summary>
    public static string[] DataPrefixs = ["datas_", "scripts_", "tables_"];

    /// <summary>Authoring-side folder suffixes: data, tables, packaged bundles, packaged Lua sources.</summary>
    public static string[] AssetPaths = ["/res/Datas/", "/res/Tables/", "/Packaged/res/", "/Packaged/lua/"];

    /// <summary>A reusable wait of 0.1 s.</summary>
    public static WaitInstruction WaitForSeconds_01 = Wait.Seconds(0.1f);

    public static WaitInstruction WaitForEndOfFrame = Wait.EndOfFrame;
#pragma warning restore CA2211

    private static string DefaultTablePath => Util.ApplicationDataPath + "/res/Tables/";

    /// <summary>Server, resource and service endpoints of this deployment.</summary>
    public static DeploymentSettings Deployment { get; set; } = new();

    /// <summary>Root URL of the resource server, ending in "/".</summary>
    public static string ResUrl => Deployment.ResUrl;

    /// <summary>Root URL of the patch server, ending in "patchs/".</summary>
    public static string PatchUrl => Deployment.PatchUrl;

    /// <summary>Root URL of the version server, ending in "version/".</summary>
    public static string VersionUrl => Deployment.VersionUrl;

    /// <summary>The game server the client connects to: the embedded one, or the one the deployment names.</summary>
    public static string SocketAddress => Deployment.ServerAddress;

    public static ushort SocketPort => Deployment.ServerPort;

    /// <summary>Puts every switch back to its initial value, for tests that build the registry again.</summary>
    internal static void ResetSwitches()
    {
        DebugMode = false;
        LogMode = false;
        UpdateMode = false;
        NetworkMode = false;
        LuaByteMode = false;
        DebugConsole = false;
        ShowFps = false;
        GameFrameRate = 30;
        AppState = AppState.None;
        Platform = AppPlatform.Desktop;
        TablePath = DefaultTablePath;
    }
}
