/*
 * Checks how Util.LuaPath joins the Lua folder and a script name, and how debug mode changes the
 * root, using two fixed roots so that the full paths can be compared.
 */
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class UtilScriptPathTests : IDisposable
{
    private readonly ClientScene _client = ClientScene.Started();

    public UtilScriptPathTests()
    {
        // Set after the client has started, since the field initialiser runs before this body.
        Util.WritableRoot = "/games/morrowfenwick";
        Util.ApplicationDataPath = "/opt/morrowfenwick";
    }

    public void Dispose() => _client.Dispose();

    [Theory]
    [InlineData("Main", "/games/morrowfenwick/PersistentData/lua/Main.lua")]
    [InlineData("Game/Hub.lua", "/games/morrowfenwick/PersistentData/lua/Game/Hub.lua")]
    public void AScriptPathLiesInTheDataFoldersLuaFolderWithOneExtension(string name, string expected)
    {
        // "Main" gains ".lua", while "Game/Hub.lua" keeps the one it has.
        Assert.Equal(expected, Util.LuaPath(name));
    }

    [Fact]
    public void TheLuaFolderIsTheProjectsInDebugModeAndTheDataFoldersOtherwise()
    {
        Assert.Equal("/games/morrowfenwick/PersistentData/lua/", Util.LuaPath());

        AppConst.DebugMode = true;

        Assert.Equal("/opt/morrowfenwick/lua/", Util.LuaPath());
    }
}
