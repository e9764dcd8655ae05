using System.Text;
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Routines;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Storage;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Tweening;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Engine.UiPackages;

namespace Morrowfenwick.Engine;

/// <summary>
/// Owns one running engine and steps its frames. A frame goes: input, time, work handed over from
/// other threads, UI events, touch notices, first-frame hooks, physics steps, frame hooks, routines, tweens,
/// after-frame hooks, visibility groups, drawing, end-of-frame routines, destruction, saving preferences.
/// </summary>
/// <remarks>
/// The most recently made or stepped host is <see cref="Current"/>: scene objects made with their constructor go
/// to it. One host runs at a time in a process; a disposed host is never current. Disposing a host destroys its
/// objects first, with their disabled and destroyed hooks, so what they hold is let go as when a player quits.
/// </remarks>
public sealed class EngineHost : IDisposable
{
    private const int MaxPhysicsStepsPerFrame = 5;

    // Only a guard against a worker that hangs: frames, not this, decide when results arrive in tests.
    private static readonly TimeSpan WorkerHangLimit = TimeSpan.FromSeconds(30);
    private double _physicsClock;
    private bool _disposed;
    private HttpClient? _http;

    public EngineHost(EngineHostOptions? options = null)
    {
        options ??= new EngineHostOptions();
        ArgumentOutOfRangeException.ThrowIfLessThan(options.MaxBundleBytes, 1, nameof(options));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(options.MaxBundleBytes, Array.MaxLength, nameof(options));
        MaxBundleBytes = options.MaxBundleBytes;
        ApplicationFolder = FolderPath(options.ApplicationFolder ?? AppContext.BaseDirectory);
        WritableFolder = options.WritableFolder is null ? ApplicationFolder : FolderPath(options.WritableFolder);
        Platform = options.Platform ?? new HeadlessPlatform();
        Time = new FrameTime();
        Routines = new RoutineScheduler(Time);
        Scene = new SceneGraph(this);
        Tweens = new TweenRunner();
        Components = ComponentRegistry.CreateWithEngineTypes();
        Templates = new TemplateReader(Components);
        Resources = new BuiltinResources(options.Resources ?? new MemoryResourceSource(), MainThread, Templates, options.MaxBundleBytes);
        Assets = new AssetResolver(Resources);
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Resources.AddLoader(new AssetLoader<ObjectTemplate>([".template.json"], (path, bytes) => Templates.ReadObject(bytes, path)));
        Resources.AddLoader(new AssetLoader<SceneTemplate>([".scene.json"], (path, bytes) =>
            Templates.ReadScene(Encoding.UTF8.GetString(bytes), Path.GetFileName(path)[..^".scene.json".Length], path)));
        Scenes = new SceneLoader(this);
        Events = new UiEventSystem(this);
        Renderer = new FrameRenderer(this);
        Platform.Open(options.Window);

        // Only a host that was built whole becomes current.
        Current = this;
    }

    /// <summary>The host that is running now, if any.</summary>
    public static EngineHost? Current { get; private set; }

    public IPlatform Platform { get; }

    /// <summary>The application's own folder, full and without a closing separator.</summary>
    public string ApplicationFolder { get; }

    /// <summary>The folder the application may write below, full and without a closing separator.</summary>
    public string WritableFolder { get; }

    /// <summary>The platform's sound device, where audio sources play unless given another.</summary>
    public IAudioDevice Audio => Platform.Audio;

    public FrameTime Time { get; }

    public InputState Input { get; } = new();

    /// <summary>Start, held and up notices per finger, raised each frame after the UI events.</summary>
    public TouchGestures Touches { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    public SceneGraph Scene { get; }

    public RoutineScheduler Routines { get; }

    public TweenRunner Tweens { get; }

    public BuiltinResources Resources { get; }

    /// <summary>Turns the asset references of templates into assets when they are built.</summary>
    public AssetResolver Assets { get; }

    public IPreferenceStore Preferences { get; }

    public ComponentRegistry Components { get; }

    public TemplateReader Templates { get; }

    public SceneLoader Scenes { get; }

    public UiEventSystem Events { get; }

    /// <summary>The UI packages: screens described as data, built by component name.</summary>
    public UiPackageSystem UiPackages { get; } = new();

    public FrameRenderer Renderer { get; }

    public DrawList Frame { get; } = new();

    /// <summary>The most bytes one bundle may take, file and inflated assets (<see cref="EngineHostOptions.MaxBundleBytes"/>).</summary>
    public long MaxBundleBytes { get; }

    /// <summary>The HTTP client of this host's web requests, made at first use and closed with the host.</summary>
    public HttpClient Http => LazyInitializer.EnsureInitialized(ref _http, static () => new HttpClient { Timeout = Timeout.InfiniteTimeSpan });

    /// <summary>Set by <see cref="RequestQuit"/> or the window's close button; the game loop ends after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public event Action? Quitting;

    public event Action<bool>? FocusChanged;

    public static EngineHost RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No engine host is running: make an EngineHost first.");

    /// <summary>Steps one frame that lasted <paramref name="deltaSeconds"/>.</summary>
    public void Step(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Current = this;
        var hadFocus = Input.HasFocus;
        Input.BeginFrame();
        Platform.PollInput(Input);
        Input.UpdateTouches();
        if (Input.HasFocus != hadFocus)
        {
            FocusChanged?.Invoke(Input.HasFocus);
        }

        Time.Advance(deltaSeconds);
        MainThread.Drain();
        Events.Process();
        Touches.Raise(Input);
        Scene.RunFirstFrameHooks();
        RunPhysics();
        Scene.RunFrameHooks();
        Routines.ResumeFrame();
        Tweens.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
        Scene.RunAfterFrameHooks();
        Renderer.UpdateVisibility();
        Renderer.Build(Frame);
        Platform.Present(Frame);
        Routines.ResumeEndOfFrame();
        Scene.ProcessDestruction();
        Preferences.SaveIfChanged();
        if (Input.QuitRequested)
        {
            RequestQuit();
        }
    }

    /// <summary>
    /// Steps frames with a fixed delta; for tests and tools. Before each frame the work running on worker
    /// threads finishes, so what it hands over arrives on the next frame whatever the machine's speed.
    /// </summary>
    public void RunFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            StepAfterWorkers(deltaSeconds);
        }
    }

    /// <summary>
    /// Steps frames, as <see cref="RunFrames"/> does, until the condition holds; false when it did not within
    /// <paramref name="maxFrames"/>.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float deltaSeconds = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            StepAfterWorkers(deltaSeconds);
        }

        return condition();
    }

    /// <summary>
    /// Steps frames until no worker runs and nothing waits to be handed over, so a test can say that
    /// something never answered; false when work was still in flight after <paramref name="maxFrames"/>.
    /// </summary>
    public bool RunUntilIdle(int maxFrames = 600, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            WaitForWorkers();
            if (MainThread.IsIdle)
            {
                return true;
            }

            Step(deltaSeconds);
        }

        WaitForWorkers();
        return MainThread.IsIdle;
    }

    /// <summary>Asks the game loop to end after the current frame; the quitting event runs once.</summary>
    public void RequestQuit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        Quitting?.Invoke();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        var current = Current;
        Current = this;
        try
        {
            Scene.DestroyEverything();
            Preferences.SaveIfChanged();
            _http?.Dispose();
            LetWorkersEnd();
            Platform.Dispose();
        }
        finally
        {
            Current = current == this ? null : current;
        }
    }

    private static string FolderPath(string folder)
    {
        var full = Path.GetFullPath(folder);
        return full.Length > 1 ? full.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) : full;
    }

    /// <summary>
    /// Waits for the work on worker threads that the host's objects started (unpacking, downloads cut short by the
    /// closed web client), so none of it still writes into the folders of a host that has gone.
    /// </summary>
    private void LetWorkersEnd()
    {
        if (!MainThread.WaitForWorkers(WorkerHangLimit))
        {
            Log.Warning($"Work on a worker thread was still running {WorkerHangLimit.TotalSeconds:0} s after the host was disposed.");
        }
    }

    private void StepAfterWorkers(float deltaSeconds)
    {
        WaitForWorkers();
        Step(deltaSeconds);
    }

    private void WaitForWorkers()
    {
        if (!MainThread.WaitForWorkers(WorkerHangLimit))
        {
            throw new TimeoutException(
                $"Work on a worker thread has not finished in {WorkerHangLimit.TotalSeconds:0} s; it is stuck or waits for the main thread.");
        }
    }

    private void RunPhysics()
    {
        _physicsClock += Time.DeltaTime;
        var steps = 0;
        while (_physicsClock >= Time.FixedDeltaTime && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsClock -= Time.FixedDeltaTime;
            Scene.RunPhysicsHooks();
            steps++;
        }

        if (steps == MaxPhysicsStepsPerFrame)
        {
            // A long frame does not pile up steps for the frames after it.
            _physicsClock = 0;
        }
    }
}
