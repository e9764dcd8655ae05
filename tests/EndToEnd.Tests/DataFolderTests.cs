/*
 * Starts the game with a data directory from the command line and checks that its writable data
 * goes to PersistentData below it, while packaged content is still looked for beside the program.
 */
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Game;
using VarnClient.Utility;

namespace Morrowfenwick.EndToEnd.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("game-data-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Fact]
    public void TheDataFolderLiesUnderTheFolderGivenOnTheCommandLine()
    {
        var options = GameOptions.Parse(["--headless", "--data-dir", _dataDir]);
        using var host = new GameRunner(options, GamePaths.For(options)).Start(new HeadlessPlatform());

        // Both paths are expected to end in a slash.
        Assert.Equal(Path.Combine(_dataDir, "PersistentData") + "/", Util.DataPath);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, Util.PackagedContentFolder) + "/", Util.AppContentPath());
    }
}
