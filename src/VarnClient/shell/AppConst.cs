using Morrowfenwick.Engine.Routines;
using VarnClient.Define;

/// <summary>
/// The application switches and constants. The first eight switches are filled from the "GameSettings"
/// asset at start-up, the update switch then from the deployment settings when they set it; the endpoints come
/// from the deployment settings.
/// </summary>
/// <remarks>The switches and settings belong to the running client session; without one they cannot be read or set.</remarks>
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

    public static bool DebugMode
    {
        get => Switches.DebugMode;
        set => Switches.DebugMode = value;
    }

    public static bool LogMode
    {
        get => Switches.LogMode;
        set => Switches.LogMode = value;
    }

    public static bool UpdateMode
    {
        get => Switches.UpdateMode;
        set => Switches.UpdateMode = value;
    }

    public static bool NetworkMode
    {
        get => Switches.NetworkMode;
        set => Switches.NetworkMode = value;
    }

    public static bool LuaByteMode
    {
        get => Switches.LuaByteMode;
        set => Switches.LuaByteMode = value;
    }

    public static bool DebugConsole
    {
        get => Switches.DebugConsole;
        set => Switches.DebugConsole = value;
    }

    public static bool ShowFps
    {
        get => Switches.ShowFps;
        set => Switches.ShowFps = value;
    }

    public static int GameFrameRate
    {
        get => Switches.GameFrameRate;
        set => Switches.GameFrameRate = value;
    }

    public static AppState AppState
    {
        get => Switches.AppState;
        set => Switches.AppState = value;
    }

    /// <summary>The machine the client runs on; desktop here, the mobile values lay the folders out as on a phone.</summary>
    public static AppPlatform Platform
    {
        get => Switches.Platform;
        set => Switches.Platform = value;
    }

    /// <summary>Where the scripts look for the binary tables.</summary>
    public static string TablePath
    {
        get => Switches.TablePath;
        set => Switches.TablePath = value;
    }

    /// <summary>Name prefixes that mark a packaged archive.</summary>
    public static string[] DataPrefixs
    {
        get => Switches.DataPrefixs;
        set => Switches.DataPrefixs = value;
    }

    /// <summary>Authoring-side folder suffixes: data, tables, packaged bundles, packaged Lua sources.</summary>
    public static string[] AssetPaths
    {
        get => Switches.AssetPaths;
        set => Switches.AssetPaths = value;
    }

#pragma warning disable IDE1006 // the documented name
    /// <summary>A reusable wait of 0.1 s.</summary>
    public static WaitInstruction WaitForSeconds_01
    {
        get => Switches.WaitForSeconds_01;
        set => Switches.WaitForSeconds_01 = value;
    }
#pragma warning restore IDE1006

    public static WaitInstruction WaitForEndOfFrame
    {
        get => Switches.WaitForEndOfFrame;
        set => Switches.WaitForEndOfFrame = value;
    }

    /// <summary>Server, resource and service endpoints of this deployment.</summary>
    public static DeploymentSettings Deployment
    {
        get => ClientSession.Require().Deployment;
        set => ClientSession.Require().Deployment = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Root URL of the resource server, ending in "/".</summary>
    public static string ResUrl => Deployment.ResUrl;

    /// <summary>Root URL of the patch server, ending in "patchs/".</summary>
    public static string PatchUrl => Deployment.PatchUrl;

    /// <summary>Root URL of the version server, ending in "version/".</summary>
    public static string VersionUrl => Deployment.VersionUrl;

    /// <summary>The game server the client connects to: the embedded one, or the one the deployment names.</summary>
    public static string SocketAddress => Deployment.ServerAddress;

    public static ushort SocketPort => Deployment.ServerPort;

    private static AppSwitches Switches => ClientSession.Require().Switches;
}
