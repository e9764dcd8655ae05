using System.Collections.Concurrent;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Raylib;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Tests.Window;

/// <summary>
/// One open window for all window tests, on a virtual display. The GL context belongs to the thread that
/// opened the window, so all work on it runs on one dedicated thread that the tests hand work to.
/// </summary>
public sealed class WindowFixture : IAsyncLifetime
{
    public const int Width = 640;
    public const int Height = 360;

    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"window-tests-{Guid.NewGuid():N}");
    private readonly List<string> _warnings = [];
    private XvfbDisplay? _display;
    private RaylibPlatform? _platform;
    private int _screenshots;

    public WindowFixture()
    {
        _thread = new Thread(() =>
        {
            foreach (var work in _work.GetConsumingEnumerable())
            {
                work();
            }
        })
        {
            IsBackground = true,
            Name = "window",
        };
        _thread.Start();
    }

    public static Color Background { get; } = new(0.1f, 0.2f, 0.3f);

    public RaylibPlatform Platform => _platform ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>The native library's warnings so far.</summary>
    public IReadOnlyList<string> Warnings
    {
        get
        {
            lock (_warnings)
            {
                return [.. _warnings];
            }
        }
    }

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        _display = await XvfbDisplay.StartOrReuseAsync();
        await RunAsync(() =>
        {
            _platform = new RaylibPlatform(message =>
            {
                lock (_warnings)
                {
                    _warnings.Add(message);
                }
            });
            _platform.Open(new WindowOptions("Window tests", Width, Height, Resizable: false) { TargetFrameRate = 0 });
        });
    }

    /// <summary>Runs work on the window's thread.</summary>
    public Task<T> RunAsync<T>(Func<RaylibPlatform, T> work) => RunAsync(() => work(Platform));

    /// <summary>Presents a frame built by <paramref name="build"/>, saves a screenshot of it and reads it back.</summary>
    public async Task<PngImage> CaptureAsync(Action<DrawList> build)
    {
        var path = Path.Combine(_folder, $"frame-{Interlocked.Increment(ref _screenshots)}.png");
        await RunAsync(platform =>
        {
            var frame = new DrawList { Background = Background };
            build(frame);
            platform.Present(frame);

            // The engine refills its list for the next frame before a screenshot is taken.
            frame.Clear();
            platform.SaveScreenshot(path);
            return path;
        });
        return PngImage.Read(path);
    }

    public async Task DisposeAsync()
    {
        if (_platform is not null)
        {
            await RunAsync(_platform.Dispose);
        }

        _work.CompleteAdding();
        _thread.Join();
        _work.Dispose();
        _display?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private Task RunAsync(Action work) => RunAsync(() =>
    {
        work();
        return true;
    });

    private Task<T> RunAsync<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception error)
            {
                done.SetException(error);
            }
        });
        return done.Task;
    }
}
