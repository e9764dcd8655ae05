using System.Runtime.InteropServices;
using Morrowfenwick.Server.Accounts;
using Morrowfenwick.Server.Patches;

namespace Morrowfenwick.Server;

/// <summary>
/// Runs the game server, the patch server or both until Ctrl+C or SIGTERM: <c>dotnet run --project src/Server -- --port 15940</c>,
/// <c>… -- patches --patches ../patchset</c>, <c>… -- both --patches ../patchset</c> (<see cref="ServerCommandLine.Usage"/>).
/// With <c>accounts</c> first, it runs the account service instead.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (AccountServiceCommand.Wants(args))
        {
            return await AccountServiceCommand.RunAsync(args).ConfigureAwait(false);
        }

        ServerCommandLine command;
        try
        {
            command = ServerCommandLine.Parse(args, Environment.GetEnvironmentVariable);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(ServerCommandLine.Usage);
            return 2;
        }

        if (command.ShowHelp)
        {
            Console.WriteLine(ServerCommandLine.Usage);
            return 0;
        }

        // Ctrl+C and a polite kill both end the run the same way, whichever servers it runs.
        using var stop = new CancellationTokenSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        await using var patches = command.Patches is null ? null : await StartPatchServer(command.Patches).ConfigureAwait(false);
        if (command.Patches is not null && patches is null)
        {
            return 1;
        }

        if (command.Game is null)
        {
            await patches!.WaitForShutdownAsync(stop.Token).ConfigureAwait(false);
            return 0;
        }

        using var server = new GameServer(command.Game, Console.WriteLine);
        if (!server.Start())
        {
            return 1;
        }

        server.Run(stop.Token);
        return 0;

        void Stop(PosixSignalContext signal)
        {
            signal.Cancel = true;
            stop.Cancel();
        }
    }

    /// <summary>The running patch server, or null (with the reason on the error output) when its folder or port cannot be had.</summary>
    private static async Task<PatchServer?> StartPatchServer(PatchServerOptions options)
    {
        try
        {
            var server = await PatchServer.StartAsync(options).ConfigureAwait(false);
            Console.WriteLine($"Serving the patch set '{Path.GetFullPath(options.Folder)}' at {server.BaseUrl} (VersionUrl {server.VersionUrl}, PatchUrl {server.PatchUrl}).");
            return server;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The patch server cannot start: {e.Message}");
            return null;
        }
    }
}
