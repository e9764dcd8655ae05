using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Platform;

/// <summary>
/// The door to the machine: a window to draw into, its input, the shader compiler and the sound device.
/// The headless platform does nothing visible; the window backend is the only other implementation.
/// </summary>
public interface IPlatform : IDisposable
{
    /// <summary>A short name for the log ("headless", "window").</summary>
    string Name { get; }

    /// <summary>Where audio sources play; silent where the machine has no sound device.</summary>
    IAudioDevice Audio { get; }

    void Open(WindowOptions options);

    /// <summary>Fills the input of this frame (pointer, keys, text, screen size, focus, quit).</summary>
    void PollInput(InputState input);

    /// <summary>Seconds since the previous call, as the machine measured them.</summary>
    float MeasureFrameSeconds();

    /// <summary>Draws the frame and shows it; waits for the target frame rate where the platform does.</summary>
    void Present(DrawList frame);

    /// <summary>Writes the last presented frame as a PNG file.</summary>
    void SaveScreenshot(string path);

    void SetTargetFrameRate(int framesPerSecond);

    void SetVerticalSync(bool enabled);

    /// <summary>Compiles a shader's source ahead of first use; false with a reason when it does not compile.</summary>
    bool CompileShader(string name, string vertexSource, string fragmentSource, out string? error);
}
