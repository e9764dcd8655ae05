using System.Text;
using Morrowfenwick.Engine;

/// <summary>
/// Where this deployment's servers and services are, and the keys and codes it uses with them. Read from
/// "appsettings.json" beside the executable; each value can be overridden by an environment variable
/// (<c>MORROWFENWICK_SOCKET_PORT</c>) and then by a command-line flag (<c>--socket-port 15940</c>).
/// </summary>
public sealed partial record DeploymentSettings
{
    private string? _patchUrl;

    /// <summary>The <see cref="GameServer"/> value that runs the game server inside the game.</summary>
    public const string EmbeddedGameServer = "embedded";

    /// <summary>Address of the game server, while the game runs it embedded.</summary>
    public string SocketAddress { get; init; } = "127.0.0.1";

    /// <summary>Port of the game server; the embedded one listens on it, on loopback.</summary>
    public ushort SocketPort { get; init; } = 15940;

    /// <summary>
    /// "embedded": the game starts the game server itself, on loopback at <see cref="SocketPort"/>; or the
    /// "host:port" of another server, which the client then connects to instead.
    /// </summary>
    public string GameServer { get; init; } = EmbeddedGameServer;

    public bool RunsEmbeddedGameServer => GameServer == EmbeddedGameServer;

    /// <summary>The address the client connects to.</summary>
    public string ServerAddress => RunsEmbeddedGameServer ? SocketAddress : SplitHostAndPort(GameServer).Host;

    /// <summary>The port the client connects to.</summary>
    public ushort ServerPort => RunsEmbeddedGameServer ? SocketPort : SplitHostAndPort(GameServer).Port;

    /// <summary>The key the game server expects when a client connects. A secret: never logged.</summary>
    public string ConnectionKey { get; init; } = "Morrowfenwick";

    /// <summary>Root URL of the resource server, ending in "/".</summary>
    public string ResUrl { get; init; } = "http://127.0.0.1:8002/";

    /// <summary>Root URL of the patch server, ending in "patchs/"; by default below <see cref="ResUrl"/>.</summary>
    public string PatchUrl
    {
        get => _patchUrl ?? ResUrl + "patchs/";
        init => _patchUrl = value;
    }

    /// <summary>Root URL of the version server, ending in "version/".</summary>
    public string VersionUrl { get; init; } = "http://127.0.0.1:8002/version/";

    /// <summary>Scheme, host and port of the account registration service, without a trailing "/".</summary>
    public string AccountServiceUrl { get; init; } = "http://127.0.0.1:8001";

    /// <summary>The client identifier given to the sign-in and age-check services.</summary>
    public string SignInClientId { get; init; } = "Kq7RvT2mWp9LsB4nXe";

    /// <summary>The nine-digit slot code of the rewarded videos.</summary>
    public string AdSlotCode { get; init; } = "902351660";

    /// <summary>The key that signed patch lists are checked with; empty when the deployment signs none.</summary>
    public string PatchListPublicKey { get; init; } = string.Empty;

    /// <summary>The most bytes one bundle may take, its file and its inflated assets; a bundle claiming more is refused.</summary>
    public long MaxBundleBytes { get; init; } = EngineHostOptions.DefaultMaxBundleBytes;

    /// <summary>
    /// Switches the hot update on or off whatever the built-in "GameSettings" asset says, so that a deployment with a
    /// patch server needs no build of its own; unset, the asset's <c>updateMode</c> decides.
    /// </summary>
    public bool? UpdateMode { get; init; }

    /// <summary>Whether the hot update may install a remote version lower than the installed one.</summary>
    public bool AllowResourceRollback { get; init; }

    /// <summary>
    /// How the sign-in stand-in answers: "dialog" (the player chooses in a dialog), "accept" (signs in at once),
    /// "cancel" (the player cancelled, code 80002), or an error code it refuses with.
    /// </summary>
    public string SignInOutcome { get; init; } = "dialog";

    /// <summary>The code the age-check stand-in answers with; 500 lets the player in.</summary>
    public int AgeCheckCode { get; init; } = 500;

    /// <summary>How the rewarded-video stand-in answers: "play", "load-error" or "video-error".</summary>
    public string AdOutcome { get; init; } = "play";

    /// <summary>How long a rewarded video of the stand-in plays, in seconds.</summary>
    public float AdSeconds { get; init; } = 15f;

    private static readonly string[] SignInOutcomes = ["dialog", "accept", "cancel"];

    private static readonly string[] AdOutcomes = ["play", "load-error", "video-error"];

    /// <summary>
    /// Megabytes the scripts' VM may hold at once (8 to 65536); a script allocating past it gets a script error
    /// and the VM goes on.
    /// </summary>
    public int ScriptMemoryBudgetMegabytes { get; init; } = 1024;

    /// <summary>
    /// Milliseconds one call into the scripts may run (1 to 3600000) before it ends with a script error that
    /// names it; routines and per-frame listeners get this budget each.
    /// </summary>
    public int ScriptCallBudgetMilliseconds { get; init; } = 5000;

    private bool PrintMembers(StringBuilder builder)
    {
        var first = true;
        foreach (var setting in Settings)
        {
            if (!first)
            {
                builder.Append(", ");
            }

            first = false;
            builder.Append(setting.Name).Append(" = ").Append(setting.Secret ? "(hidden)" : setting.Read(this));
        }

        return true;
    }
}
