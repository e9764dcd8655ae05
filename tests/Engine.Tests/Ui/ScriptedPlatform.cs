using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Tests.Ui;

/// <summary>A headless platform whose input for the next frame is scripted by the test.</summary>
internal sealed class ScriptedPlatform : IPlatform
{
    private readonly List<Action<InputState>> _nextFrame = [];

    public ScriptedPlatform(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public string Name => "scripted";

    public IAudioDevice Audio { get; } = new RecordingAudioDevice();

    /// <summary>Applied to the input of the next frame only, after the events of the last frame were cleared.</summary>
    public void Queue(Action<InputState> change) => _nextFrame.Add(change);

    public void Open(WindowOptions options)
    {
    }

    public void PollInput(InputState input)
    {
        input.ScreenWidth = Width;
        input.ScreenHeight = Height;
        foreach (var change in _nextFrame)
        {
            change(input);
        }

        _nextFrame.Clear();
    }

    public float MeasureFrameSeconds() => 1f / 60f;

    public void Present(DrawList frame)
    {
    }

    public void SaveScreenshot(string path) => throw new NotSupportedException();

    public void SetTargetFrameRate(int framesPerSecond)
    {
    }

    public void SetVerticalSync(bool enabled)
    {
    }

    public bool CompileShader(string name, string vertexSource, string fragmentSource, out string? error)
    {
        error = null;
        return true;
    }

    public void Dispose()
    {
    }
}
