using System.Numerics;
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Platform;

/// <summary>
/// A platform without a window: frames are "presented" by keeping the last draw list, so tests can look
/// at what would have been drawn, and sounds are "played" by recording them. Time is whatever the caller steps;
/// one-frame input is whatever the caller queues (<see cref="QueueInput"/>).
/// Fingers can be put on its screen and lifted again (<see cref="PutFinger"/>, <see cref="LiftFinger"/>).
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly FrameStopwatch _clock = new();
    private readonly List<Action<InputState>> _nextFrame = [];
    private readonly SortedDictionary<int, Vector2> _fingers = [];
    private Vector2 _mouse;
    private bool _mousePressed;
    private bool _mouseReleased;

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

    /// <summary>
    /// Puts a finger on the screen at a position in pixels (origin top-left), or moves it there; it stays down
    /// from the next frame on until lifted. Finger 0 is the mouse, held at that point.
    /// </summary>
    public void PutFinger(int finger, Vector2 position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(finger);
        if (finger == 0)
        {
            _mousePressed |= !_fingers.ContainsKey(0);
            _mouse = position;
        }

        _fingers[finger] = position;
    }

    /// <summary>Lifts a finger from the next frame on; a finger that is not down is left alone.</summary>
    public void LiftFinger(int finger)
    {
        if (_fingers.Remove(finger) && finger == 0)
        {
            _mouseReleased = true;
        }
    }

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

        if (_fingers.ContainsKey(0) || _mousePressed || _mouseReleased)
        {
            input.PointerPosition = _mouse;
            input.PointerHeld = _fingers.ContainsKey(0);
        }

        input.PointerPressed |= _mousePressed;
        input.PointerReleased |= _mouseReleased;
        (_mousePressed, _mouseReleased) = (false, false);
        foreach (var (finger, position) in _fingers)
        {
            if (finger > 0)
            {
                input.SetFinger(finger, position);
            }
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
