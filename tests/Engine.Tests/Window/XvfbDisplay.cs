using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Morrowfenwick.Engine.Tests.Window;

/// <summary>
/// An X display for window tests: the one in DISPLAY when its socket is there, else a virtual
/// framebuffer server started on a free display number and stopped again on dispose.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private const string SocketFolder = "/tmp/.X11-unix";
    private const int FirstNumber = 90;
    private const int LastNumber = 160;
    private const int SocketPolls = 150;
    private const int PollMilliseconds = 100;

    private readonly Process? _server;

    private XvfbDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The display name, for example ":90".</summary>
    public string Name { get; }

    public static XvfbDisplay StartOrReuse()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (current is not null && HasSocket(current))
        {
            return new XvfbDisplay(current, null);
        }

        var failures = new List<string>();
        for (var number = FirstNumber; number <= LastNumber; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists(SocketPath(number)))
            {
                continue;
            }

            var server = TryStart(number, failures);
            if (server is not null)
            {
                var name = $":{number}";
                SetNativeEnvironment("DISPLAY", name);
                return new XvfbDisplay(name, server);
            }
        }

        throw new InvalidOperationException($"No virtual display could be started: {string.Join("; ", failures)}");
    }

    public void Dispose()
    {
        if (_server is null)
        {
            return;
        }

        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }

    private static Process? TryStart(int number, List<string> failures)
    {
        var start = new ProcessStartInfo("Xvfb", $":{number} -screen 0 1280x720x24 -nolisten tcp")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        Process server;
        try
        {
            server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (Win32Exception error)
        {
            throw new InvalidOperationException("Window tests need Xvfb (Debian package xvfb), which could not be run.", error);
        }

        var output = new List<string>();
        server.ErrorDataReceived += (_, line) =>
        {
            lock (output)
            {
                output.Add(line.Data ?? string.Empty);
            }
        };
        server.OutputDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();

        // The server is ready once its socket exists; it exits at once when the number is taken.
        for (var poll = 0; poll < SocketPolls; poll++)
        {
            if (File.Exists(SocketPath(number)))
            {
                return server;
            }

            if (server.WaitForExit(PollMilliseconds))
            {
                break;
            }
        }

        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }

        lock (output)
        {
            failures.Add($":{number}: {string.Join(' ', output)}".Trim());
        }

        server.Dispose();
        return null;
    }

    private static bool HasSocket(string display)
    {
        // Only local displays (":N" or ":N.S") are checked; anything else is not trusted to be there.
        if (!display.StartsWith(':'))
        {
            return false;
        }

        var number = display[1..].Split('.')[0];
        return int.TryParse(number, out var value) && File.Exists(SocketPath(value));
    }

    private static string SocketPath(int number) => $"{SocketFolder}/X{number}";

    /// <summary>The native window library reads DISPLAY from the C environment, which .NET does not update.</summary>
    private static void SetNativeEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (SetEnv(name, value, 1) != 0)
        {
            throw new InvalidOperationException($"Could not set {name} for the native libraries (errno {Marshal.GetLastPInvokeError()}).");
        }
    }

    [DllImport("libc", EntryPoint = "setenv", SetLastError = true)]
    private static extern int SetEnv(
        [MarshalAs(UnmanagedType.LPUTF8Str)] string name,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string value,
        int overwrite);
}
