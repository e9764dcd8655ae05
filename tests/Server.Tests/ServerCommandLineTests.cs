/*
 * Checks how ServerCommandLine.Parse turns arguments and an environment lookup into settings for
 * the game server, the patch server or both. A server that is not to run has null settings, and a
 * wrong command line ends in a FormatException. Parsing starts nothing, so the ports, folders and
 * files named here need not exist.
 */
using System.Net;
using Morrowfenwick.Server.Patches;

namespace Morrowfenwick.Server.Tests;

public sealed class ServerCommandLineTests
{
    /// <summary>
    /// The lookup answers null for any variable, so the environment of the machine cannot change a
    /// result.
    /// </summary>
    private static ServerCommandLine Parse(params string[] args) => ServerCommandLine.Parse(args, _ => null);

    [Fact]
    public void WithoutAServerNamedTheGameServerRunsAloneOnItsOptions()
    {
        var command = Parse("--port", "15941", "--address", "127.0.0.1", "--database", "users.db");

        Assert.Null(command.Patches);
        // The settings compare by value, so this also proves that options not given keep their
        // defaults.
        Assert.Equal(new GameServerSettings { Port = 15941, Address = IPAddress.Loopback, DatabasePath = "users.db" }, command.Game);
    }

    [Fact]
    public void ThePatchServerRunsAloneOnItsFolderWithItsDefaultPort()
    {
        var command = Parse("patches", "--patches", "../patchset", "--rate", "65536");

        Assert.Null(command.Game);
        // Besides the options given, the command line fills in the default port and turns request
        // logging on.
        Assert.Equal(new PatchServerOptions("../patchset", PatchServerOptions.DefaultPort, 65536, LogRequests: true), command.Patches);
    }

    [Fact]
    public void BothServersTakeTheirOwnOptionsAndTheKeyComesFromTheEnvironment()
    {
        // Both port options are given, and each must reach its own server. The lookup answers only
        // for the key's variable, so "secret" can have come from nowhere else.
        var command = ServerCommandLine.Parse(
            ["both", "--patch-port", "0", "--port", "0", "--patches", "set"],
            name => name == GameServerSettings.ConnectionKeyVariable ? "secret" : null);

        Assert.Equal((0, "secret"), (command.Game!.Port, command.Game.ConnectionKey));
        Assert.Equal(("set", 0), (command.Patches!.Folder, command.Patches.Port));
    }

    /// <summary>
    /// Without a server word 'game' is assumed, so the third row's message names it although it was
    /// not typed. There is no --key option, as the key is read from the environment. 70000 lies
    /// above 65535, the highest port.
    /// </summary>
    [Theory]
    [InlineData(new[] { "patches", "--port", "15940", "--patches", "set" }, "--port is an option of the game server, which 'patches' does not run")]
    [InlineData(new[] { "game", "--patches", "set" }, "--patches is an option of the patch server, which 'game' does not run")]
    [InlineData(new[] { "--patches", "set" }, "--patches is an option of the patch server, which 'game' does not run")]
    [InlineData(new[] { "patches" }, "needs --patches DIR")]
    [InlineData(new[] { "both", "--port", "15940" }, "needs --patches DIR")]
    [InlineData(new[] { "everything" }, "'everything' is no server of this program")]
    [InlineData(new[] { "--key", "secret" }, "Unknown option '--key'")]
    [InlineData(new[] { "patches", "--patches" }, "--patches needs a value")]
    [InlineData(new[] { "patches", "--patches", "set", "--patch-port", "70000" }, "'70000' is not a port number")]
    [InlineData(new[] { "patches", "--patches", "set", "--rate", "-1" }, "'-1' is not a number of bytes a second")]
    public void AWrongCommandLineIsRefusedWithItsReason(string[] args, string reason)
    {
        var error = Assert.Throws<FormatException>(() => Parse(args));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("both", "-h")]
    public void HelpAsksForTheUsageAndRunsNothing(params string[] args)
    {
        // "both" without --patches would be refused, but a request for help comes before that
        // check.
        var command = Parse(args);

        Assert.True(command.ShowHelp);
        Assert.Equal((null, null), (command.Game, command.Patches));
    }
}
