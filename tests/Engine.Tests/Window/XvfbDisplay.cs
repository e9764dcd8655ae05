using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Morrowfenwick.Engine.Tests.Window;

/// <summary>
/// An X display for window tests: the one in DISPLAY when its socket is there, else a virtual
/// framebuffer server on a display number it picks itself, stopped again on dispose.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private const string SocketFolder = "/tmp/.X11-unix";

    // Only a guard against a server that neither starts nor fails: the server itself says when it is ready.
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private readonly Process? _server;

    private XvfbDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The display name, for example ":90".</summary>
    public string Name { get; }

    public static async Task<XvfbDisplay> StartOrReuseAsync()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (current is not null && HasSocket(current))
        {
            return new XvfbDisplay(current, null);
        }

        var (server, name) = await StartAsync();
        SetNativeEnvironment("DISPLAY", name);
        return new XvfbDisplay(name, server);
    }

    public void Dispose()
    {
        if (_server is null)
        {
            return;
        }

        Stop(_server);
    }

    /// <summary>
    /// Starts a server that takes the first free display number (its lock files settle races with other
    /// servers) and writes that number once it accepts connections; one that cannot start writes nothing.
    /// </summary>
    private static async Task<(Process Server, string Name)> StartAsync()
    {
        var start = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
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
        server.BeginErrorReadLine();

        string? number;
        using (var limit = new CancellationTokenSource(StartLimit))
        {
            try
            {
                number = await server.StandardOutput.ReadLineAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                number = null;
            }
        }

        if (int.TryParse(number, out var display))
        {
            return (server, $":{display}");
        }

        Stop(server);
        lock (output)
        {
            throw new InvalidOperationException($"No virtual display could be started: {string.Join(' ', output).Trim()}");
        }
    }

    private static void Stop(Process server)
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }

        server.Dispose();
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
