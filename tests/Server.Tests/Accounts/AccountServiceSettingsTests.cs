/*
 * Checks how the account service reads its command line: the defaults, each flag, and the
 * FormatException message for a wrong one.
 */
using System.Net;
using Morrowfenwick.Server.Accounts;

namespace Morrowfenwick.Server.Tests.Accounts;

public sealed class AccountServiceSettingsTests
{
    [Fact]
    public void TheDefaultsAreLoopbackPort8001AndTheFlagsChangeThem()
    {
        var defaults = AccountServiceSettings.FromCommandLine([]);
        var chosen = AccountServiceSettings.FromCommandLine(["--address", "::1", "--port", "9001", "--database", "a.db"]);

        Assert.Equal((IPAddress.Loopback, 8001, "accounts.db"), (defaults.Address, defaults.Port, defaults.DatabasePath));
        Assert.Equal((IPAddress.IPv6Loopback, 9001, "a.db"), (chosen.Address, chosen.Port, chosen.DatabasePath));
        // The word accounts at the front selects this command. The same flags without it do not.
        Assert.True(AccountServiceCommand.Wants(["accounts", "--port", "1"]));
        Assert.False(AccountServiceCommand.Wants(["--port", "1"]));
    }

    /// <summary>
    /// The rows are a flag without its value, a port above the limit of 65535, a host name where
    /// only a literal IP address is accepted, and an unknown flag.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port" }, "--port needs a value")]
    [InlineData(new[] { "--port", "70000" }, "is not a port")]
    [InlineData(new[] { "--address", "localhost" }, "is not an IP address")]
    [InlineData(new[] { "--key", "x" }, "Unknown option '--key'")]
    public void AWrongFlagSaysWhatIsWrong(string[] args, string message)
    {
        var error = Assert.Throws<FormatException>(() => AccountServiceSettings.FromCommandLine(args));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
