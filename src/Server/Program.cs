using Morrowfenwick.Server.Accounts;

namespace Morrowfenwick.Server;

/// <summary>
/// Runs the game server alone until Ctrl+C: <c>dotnet run --project src/Server -- --port 15940</c>; or, with
/// <c>accounts</c> first, the account service.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (AccountServiceCommand.Wants(args))
        {
            return await AccountServiceCommand.RunAsync(args).ConfigureAwait(false);
        }

        GameServerSettings settings;
        try
        {
            settings = GameServerSettings.FromCommandLine(args, Environment.GetEnvironmentVariable);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        using var server = new GameServer(settings, Console.WriteLine);
        if (!server.Start())
        {
            return 1;
        }

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        server.Run(stop.Token);
        return 0;
    }
}
