using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Raylib.Audio;
using Morrowfenwick.Engine.Raylib.Drawing;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Morrowfenwick.Engine.Raylib;

/// <summary>
/// The window backend: a native window drawn with GL (software GL is enough), text through font chains,
/// mouse and keyboard input, screenshots, shader compilation and sound.
/// </summary>
/// <remarks>
/// The GL context belongs to the thread that opened the window, so every call after <see cref="Open"/>
/// must come from that thread; calls from another thread are refused rather than left to crash the driver.
/// Only one window can be open in a process. While it is open, UI text is measured with its real glyph
/// advances (<see cref="UiFonts.MeasureWidth"/>). The sound device opens at the first sound and is looked
/// after once a frame by <see cref="Present"/>; without a sound card the game runs silent.
/// </remarks>
public sealed unsafe class RaylibPlatform : IPlatform
{
    private static RaylibPlatform? _openWindow;

    private readonly Action<string> _warn;
    private readonly FrameSnapshot _lastFrame = new();
    private readonly FrameStopwatch _clock = new();
    private readonly RaylibAudioDevice _audio = new();
    private FrameDrawer? _drawer;
    private ShaderLibrary? _shaders;
    private int _windowThread;
    private bool _disposed;

    /// <summary>A backend that writes the native library's warnings to the standard error stream.</summary>
    public RaylibPlatform()
        : this(static message => Console.Error.WriteLine($"[window] {message}"))
    {
    }

    /// <summary>A backend that hands the native library's warnings to <paramref name="warn"/>.</summary>
    public RaylibPlatform(Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        _warn = warn;
    }

    public string Name => "window";

    public IAudioDevice Audio => _audio;

    public bool IsOpen => _drawer is not null;

    /// <summary>Whether the window got 4× multisampling; software GL may refuse it.</summary>
    public bool IsMultisampled { get; private set; }

    public int TargetFrameRate { get; private set; }

    public bool VerticalSync { get; private set; }

    public void Open(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.Width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.Height);
        ArgumentOutOfRangeException.ThrowIfNegative(options.TargetFrameRate);
        if (_openWindow is not null)
        {
            throw new InvalidOperationException("A window is already open in this process; close it before opening another.");
        }

        NativeLog.Install(_warn);
        var flags = (options.Resizable ? ConfigFlags.ResizableWindow : 0) | (options.VerticalSync ? ConfigFlags.VSyncHint : 0);
        IsMultisampled = TryOpen(options, flags | ConfigFlags.Msaa4xHint, out var reason);
        if (!IsMultisampled && !TryOpen(options, flags, out reason))
        {
            throw new InvalidOperationException($"The window '{options.Title}' could not be opened: {reason}");
        }

        // Escape belongs to the game; only the close button or the system asks to quit.
        RaylibApi.SetExitKey(KeyboardKey.Null);
        RaylibApi.SetTargetFPS(options.TargetFrameRate);
        TargetFrameRate = options.TargetFrameRate;
        VerticalSync = options.VerticalSync;
        _windowThread = Environment.CurrentManagedThreadId;
        _drawer = new FrameDrawer(_warn);
        _shaders = new ShaderLibrary();
        _openWindow = this;
        UiFonts.MeasureWidth = MeasureWidth;
        _clock.Restart();
    }

    public void PollInput(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        EnsureOpen();
        InputReader.Fill(input);
    }

    public float MeasureFrameSeconds() => _clock.Measure();

    public void Present(DrawList frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        EnsureOpen();
        _lastFrame.CopyFrom(frame);
        RaylibApi.BeginDrawing();
        _drawer!.Draw(_lastFrame);
        RaylibApi.EndDrawing();
        _audio.Update();
    }

    public void SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        EnsureOpen();
        if (_lastFrame.IsEmpty)
        {
            throw new InvalidOperationException("No frame has been presented yet, so there is no screenshot to save.");
        }

        // The presented frame was swapped away and the back buffer is undefined after a swap: draw the
        // frame again into it and read it back before anything else is drawn.
        Rlgl.LoadIdentity();
        _drawer!.Draw(_lastFrame);
        Rlgl.DrawRenderBatchActive();
        var image = RaylibApi.LoadImageFromScreen();
        try
        {
            WritePng(image, Path.GetFullPath(path));
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }

    public void SetTargetFrameRate(int framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(framesPerSecond);
        EnsureOpen();
        RaylibApi.SetTargetFPS(framesPerSecond);
        TargetFrameRate = framesPerSecond;
    }

    public void SetVerticalSync(bool enabled)
    {
        EnsureOpen();
        if (enabled)
        {
            RaylibApi.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            RaylibApi.ClearWindowState(ConfigFlags.VSyncHint);
        }

        VerticalSync = enabled;
    }

    public bool CompileShader(string name, string vertexSource, string fragmentSource, out string? error)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        EnsureOpen();
        return _shaders!.Compile(name, vertexSource, fragmentSource, out error);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _audio.Dispose();
        if (IsOpen)
        {
            EnsureWindowThread();
            _drawer!.Dispose();
            _shaders!.Dispose();
            RaylibApi.CloseWindow();
            _drawer = null;
            _shaders = null;
            _openWindow = null;
            UiFonts.MeasureWidth = UiFonts.EstimateWidth;
        }

        _disposed = true;
        _clock.Stop();
    }

    /// <summary>Glyph atlases live on the window's thread; measuring from elsewhere falls back to the estimate.</summary>
    private float MeasureWidth(FontChain fonts, string text, float fontSize) =>
        IsOpen && Environment.CurrentManagedThreadId == _windowThread
            ? _drawer!.MeasureWidth(fonts, text, fontSize)
            : UiFonts.EstimateWidth(fonts, text, fontSize);

    private static bool TryOpen(WindowOptions options, ConfigFlags flags, out string reason)
    {
        using var capture = NativeLog.Collect();
        RaylibApi.SetConfigFlags(flags);
        RaylibApi.InitWindow(options.Width, options.Height, options.Title);
        reason = capture.Reason("the native library gave no reason");
        return RaylibApi.IsWindowReady();
    }

    private static void WritePng(Image image, string path)
    {
        var size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8)
        {
            png = RaylibApi.ExportImageToMemory(image, (sbyte*)type, &size);
        }

        if (png == null)
        {
            throw new IOException($"The screenshot for '{path}' could not be encoded as PNG.");
        }

        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using var file = File.Create(path);
            file.Write(new ReadOnlySpan<byte>(png, size));
        }
        finally
        {
            RaylibApi.MemFree(png);
        }
    }

    private void EnsureOpen()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IsOpen)
        {
            throw new InvalidOperationException("The window is not open: call Open first.");
        }

        EnsureWindowThread();
    }

    private void EnsureWindowThread()
    {
        if (Environment.CurrentManagedThreadId != _windowThread)
        {
            throw new InvalidOperationException(
                $"The window was opened on thread {_windowThread} and its GL context belongs to that thread, " +
                $"but it was used from thread {Environment.CurrentManagedThreadId}.");
        }
    }
}
