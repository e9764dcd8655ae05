/*
 * StartAsync is the way to get a server: it writes a configuration around a free port, starts the
 * process and polls until the port accepts a connection, so a returned instance can be used at
 * once through BaseUrl. The caller owns the instance and has to await DisposeAsync, which ends the
 * process before deleting its folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace VarnClient.Tests;

/// <summary>
/// Debian's nginx serving a folder on a loopback port, with its own configuration in a temporary folder. It runs
/// as one process of the calling user (no master, no workers switching users), in the foreground, and is killed
/// by its process id when the test ends.
/// </summary>
internal sealed class NginxServer : IAsyncDisposable
{
    public const string Binary = "/usr/sbin/nginx";

    private readonly Process _process;
    private readonly string _folder;

    private NginxServer(Process process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        BaseUrl = $"http://127.0.0.1:{port}/";
    }

    public string BaseUrl { get; }

    public static async Task<NginxServer> StartAsync(string root)
    {
        Assert.True(File.Exists(Binary), $"{Binary} is missing: install the Debian package nginx-light (scripts/setup does).");
        var folder = Directory.CreateTempSubdirectory("varn-nginx-").FullName;
        // The probing listener is closed again when FreePort returns, which leaves the port for
        // nginx to bind.
        var port = FreePort();
        // With two dollar signs, single braces stay nginx's own and double braces insert values.
        // Pid, log and temp paths all point into the temporary folder, so an ordinary user needs
        // no write access to system folders.
        File.WriteAllText(Path.Combine(folder, "nginx.conf"), $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log warn;
            events { worker_connections 64; }
            http {
                access_log off;
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                types { text/plain txt sig; application/zip zip; }
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{root}};
                }
            }
            """);
        var process = Process.Start(new ProcessStartInfo(Binary, ["-p", folder, "-c", Path.Combine(folder, "nginx.conf")])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        var server = new NginxServer(process, folder, port);
        // 200 attempts with 25 ms between them give the 5 seconds named in the timeout message.
        for (var attempt = 0; attempt < 200; attempt++)
        {
            // Checked before the port, so a rejected configuration is reported at once with
            // nginx's own output instead of running into the timeout.
            if (process.HasExited)
            {
                var log = File.Exists(Path.Combine(folder, "error.log")) ? File.ReadAllText(Path.Combine(folder, "error.log")) : string.Empty;
                throw new InvalidOperationException($"nginx ended at start ({process.ExitCode}): {await process.StandardError.ReadToEndAsync()} {log}");
            }

            if (await Listens(port))
            {
                return server;
            }

            // Waiting for another process to open its port; the frames of the test are stepped only after this.
            await Task.Delay(25);
        }

        // The caller never receives this instance, so the process and folder have to be cleaned up
        // here before throwing.
        await server.DisposeAsync();
        throw new TimeoutException("nginx did not open its port within 5 s.");
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            // Kill only requests the end; waiting for it keeps nginx from using the folder while
            // it is deleted.
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is then read back from the bound
        // endpoint.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// A refused connection means "not yet" and gives false; exceptions other than SocketException
    /// reach the caller.
    /// </summary>
    private static async Task<bool> Listens(int port)
    {
        using var client = new TcpClient();
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
