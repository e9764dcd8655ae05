/*
 * Turns parsed options and paths into a running game. Run checks for a display, picks the
 * platform, starts the embedded server if the deployment wants one, then gets an engine host from
 * Start and steps it until a quit or the frame limit; what it returns is the exit code. Start also
 * serves callers that step the frames themselves, and they then own the host and must dispose it.
 */
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Raylib;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Storage;

namespace Morrowfenwick.Game;

/// <summary>Builds the engine on the chosen backend, loads the start scene and runs frames until the player quits.</summary>
public sealed class GameRunner
{
    public const string StartScene = "Start";

    private readonly GameOptions _options;
    private readonly GamePaths _paths;

    public GameRunner(GameOptions options, GamePaths paths)
    {
        _options = options;
        _paths = paths;
    }

    public int Run()
    {
        if (!_options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("There is no display to open the window on. Run the game under `xvfb-run -a`, or pass --headless.");
            return 1;
        }

        IPlatform platform = _options.Headless ? new HeadlessPlatform() : new RaylibPlatform();
        // Null when no embedded server runs, hence the conditional poll below. Declared before the
        // host, it is disposed after it, so the client stops while its server still exists.
        using var server = EmbeddedGameServer.StartFor(DeploymentSettings.LoadForProcess(), _paths);
        using var host = Start(platform);
        var frames = 0;
        // Without a limit only a quit ends the loop; with a limit of 3 it steps while frames is 0,
        // 1 and 2.
        while (!host.QuitRequested && (_options.Frames is not { } limit || frames < limit))
        {
            host.Step(_options.FixedDelta ?? platform.MeasureFrameSeconds());
            server?.Poll();
            frames++;
        }

        if (_options.ScreenshotPath is { } screenshot)
        {
            // The host is still alive here: the using declarations dispose it only on return.
            platform.SaveScreenshot(Path.GetFullPath(screenshot));
            Log.Info($"The last frame is saved as '{screenshot}'.");
        }

        Log.Info($"Morrowfenwick ends after {frames} frames.");
        return 0;
    }

    /// <summary>
    /// Makes the engine on the platform and loads the start scene, whose entry component starts the client; the
    /// caller steps the frames, and disposing the host stops the client again.
    /// </summary>
    public EngineHost Start(IPlatform platform)
    {
        var host = new EngineHost(new EngineHostOptions
        {
            Platform = platform,
            Resources = new FolderResourceSource(_paths.BuiltinResources),
            Preferences = new FilePreferenceStore(_paths.PreferencesFile),
            MaxBundleBytes = DeploymentSettings.LoadForProcess().MaxBundleBytes,
            Window = new WindowOptions("Morrowfenwick", 1280, 720, Resizable: true) { TargetFrameRate = 60 },
            ApplicationFolder = _paths.ApplicationFolder,
            WritableFolder = _paths.WritableRoot,
        });
        Log.Info($"Morrowfenwick starts on the {platform.Name} platform; writable folders under '{_paths.WritableRoot}'.");
        // Components and fonts are set up before the scene loads, because loading it brings in the
        // entry component that starts the client.
        GameComponents.Register(host.Components);
        GameFonts.Install(host);
        host.Scenes.Load(StartScene);
        if (_options.DebugCanvas)
        {
            host.Scene.Find(VarnClient.PathFinding.AStarCtrl.DebugCanvasPath)?.SetActive(true);
        }

        return host;
    }

    /// <summary>
    /// Looks only at whether either variable is non-empty; it does not try to open a display.
    /// </summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
