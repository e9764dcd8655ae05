/*
 * Runs the account service as a command of its own. Wants recognises the command by the first
 * argument; RunAsync then reads the rest as settings, starts the service and waits for Ctrl+C. The
 * exit code is 2 when the options cannot be read and 0 after a stop.
 */
namespace Morrowfenwick.Server.Accounts;

/// <summary>Runs the account service alone until Ctrl+C: <c>dotnet run --project src/Server -- accounts --port 8001</c>.</summary>
public static class AccountServiceCommand
{
    public const string Name = "accounts";

    public static bool Wants(IReadOnlyList<string> args) => args is [Name, ..];

    public static async Task<int> RunAsync(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        AccountServiceSettings settings;
        try
        {
            settings = AccountServiceSettings.FromCommandLine([.. args.Skip(1)]);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process at once, and the service would not be
            // disposed.
            e.Cancel = true;
            stop.Cancel();
        };
        await using var service = await AccountService.StartAsync(settings, Console.WriteLine).ConfigureAwait(false);
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Console.WriteLine("The account service stops.");
        }

        return 0;
    }
}
