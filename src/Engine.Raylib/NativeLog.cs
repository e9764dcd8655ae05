using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Morrowfenwick.Engine.Raylib;

/// <summary>
/// Receives the native library's warnings and errors. While a capture is open (window creation, shader
/// compilation) they are collected as the reason for a failure; otherwise they go to the sink.
/// </summary>
/// <remarks>The native callback is a static function, so this state is per process: GLFW allows one window anyway.</remarks>
internal static unsafe class NativeLog
{
    private static Action<string> _sink = static _ => { };
    private static List<string>? _capture;

    public static void Install(Action<string> sink)
    {
        _sink = sink;
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibApi.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Collects the messages logged until the returned capture is disposed.</summary>
    public static Capture Collect()
    {
        _capture = [];
        return new Capture(_capture);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((nint)text, (nint)args);
        if (_capture is not null)
        {
            _capture.Add(message);
        }
        else
        {
            _sink(message);
        }
    }

    /// <summary>The messages of one native call, joined as the reason when it fails.</summary>
    public readonly struct Capture : IDisposable
    {
        private readonly List<string> _messages;

        public Capture(List<string> messages) => _messages = messages;

        public string Reason(string fallback) => _messages.Count == 0 ? fallback : string.Join('\n', _messages);

        public void Dispose() => _capture = null;
    }
}
