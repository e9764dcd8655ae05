namespace VarnClient.Tests;

/// <summary>
/// What a test's client finds when its entry component starts the real start-up chain: by default a complete data
/// folder of the packaged version (so the version check goes straight to the update, which is off), the bundle
/// manifest with the font and shader bundles, the log on, the shipped screen templates under a UI canvas, the three
/// UI package bundles and a script "Main", stepped until the login screen shows.
/// </summary>
internal sealed record ClientStart
{
    /// <summary>The default: the chain runs to the login screen before the test goes on.</summary>
    public static readonly ClientStart LoginScreen = new();

    /// <summary>The chain is begun but not stepped: the test steps it (the UI packages load on later frames).</summary>
    public static readonly ClientStart Begun = new() { RunToLogin = false };

    /// <summary>Whether the built-in settings ask for a debug run (no extraction, no update, no manifest, the project's scripts).</summary>
    public bool DebugMode { get; init; }

    /// <summary>Whether the data folder is laid out complete, of the packaged version; without it the chain extracts.</summary>
    public bool CompleteDataFolder { get; init; } = true;

    /// <summary>Whether a settings asset is added (the log on, the debug switch as asked) when the test brings none.</summary>
    public bool SettingsAsset { get; init; } = true;

    /// <summary>Whether the built-in resources hold the shipped screen templates of "Prefabs/UI/".</summary>
    public bool Templates { get; init; } = true;

    /// <summary>Whether the data folder holds the UI package bundles.</summary>
    public bool UiPackages { get; init; } = true;

    /// <summary>The script "Main" written into the data folder unless the test put one there; none writes nothing.</summary>
    public string? MainScript { get; init; } = "Main = {}";

    /// <summary>Whether the scene is stepped until the login screen shows before the entry component is handed back.</summary>
    public bool RunToLogin { get; init; } = true;
}
