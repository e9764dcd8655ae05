using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Platform;

/// <summary>
/// A platform without a window: frames are "presented" by keeping the last draw list, so tests can look
/// at what would have been drawn, and sounds are "played" by recording them. Time is whatever the caller steps;
/// input is whatever the caller queues.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly FrameStopwatch _clock = new();
    private readonly List<Action<InputState>> _nextFrame = [];

    public string Name => "headless";

    public WindowOptions? Options { get; private set; }

    /// <summary>Silent by design, so it logs nothing; it keeps what would have played.</summary>
    public RecordingAudioDevice Audio { get; } = new();

    IAudioDevice IPlatform.Audio => Audio;

    /// <summary>The commands of the last presented frame, copied.</summary>
    public IReadOnlyList<DrawCommand> LastFrame { get; private set; } = [];

    public int TargetFrameRate { get; private set; }

    public bool VerticalSync { get; private set; }

    public int PresentedFrames { get; private set; }

    public void Open(WindowOptions options)
    {
        Options = options;
        TargetFrameRate = options.TargetFrameRate;
        VerticalSync = options.VerticalSync;
        _clock.Restart();
    }

    /// <summary>A change to the input of the next frame (a press, a move, typed text), applied when it is polled.</summary>
    public void QueueInput(Action<InputState> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        _nextFrame.Add(change);
    }

    public void PollInput(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (Options is not null)
        {
            input.ScreenWidth = Options.Width;
            input.ScreenHeight = Options.Height;
        }

        foreach (var change in _nextFrame)
        {
            change(input);
        }

        _nextFrame.Clear();
    }

    public float MeasureFrameSeconds() => _clock.Measure();

    public void Present(DrawList frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        LastFrame = [.. frame.World, .. frame.Ui, .. frame.Overlay];
        PresentedFrames++;
    }

    public void SaveScreenshot(string path) =>
        throw new NotSupportedException("The headless platform has no window to take a screenshot of.");

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;

    public void SetVerticalSync(bool enabled) => VerticalSync = enabled;

    public bool CompileShader(string name, string vertexSource, string fragmentSource, out string? error)
    {
        error = null;
        return true;
    }

    public void Dispose() => _clock.Stop();
}
