/*
 * Checks how Util builds its data and content folders from the platform, the debug switch and two
 * root paths, and how it turns version files and texts into a VersionInfo. The folder tests open a
 * ClientScene first, because Util.DataPath throws outside a session, then set the roots and the
 * AppConst values before they read a derived path. The version tests call Util directly and need
 * no scene. DataPathProbe gives the tests a way to the DataPath that BaseObject hands to its
 * subclasses.
 */
using VarnClient.Define;
using VarnClient.Utility;
using VarnCommon.Data;

namespace VarnClient.Tests;

public sealed class UtilDataFoldersTests
{
    [Theory]
    [InlineData(AppPlatform.Desktop, false, "/games/mfw/PersistentData/")]
    [InlineData(AppPlatform.Desktop, true, "/games/mfw/res/")]
    [InlineData(AppPlatform.Android, false, "/games/mfw/Morrowfenwick/")]
    [InlineData(AppPlatform.Ios, true, "/games/mfw/Morrowfenwick/")]
    public void TheDataFolderFollowsThePlatformAndTheDebugSwitch(AppPlatform platform, bool debug, string expected)
    {
        using var scene = ClientScene.Started();
        Util.WritableRoot = "/games/mfw/";
        AppConst.Platform = platform;
        AppConst.DebugMode = debug;

        Assert.Equal(expected, Util.DataPath);
        Assert.Equal(expected, new DataPathProbe().Folder);
    }

    [Theory]
    [InlineData(AppPlatform.Desktop, "/opt/mfw/Packaged/")]
    [InlineData(AppPlatform.Android, "/opt/mfw/Packaged/")]
    [InlineData(AppPlatform.Ios, "/opt/mfw/Raw/")]
    public void ThePackagedContentFolderLiesInTheApplicationFolder(AppPlatform platform, string expected)
    {
        using var scene = ClientScene.Started();
        Util.ApplicationDataPath = "/opt/mfw";
        AppConst.Platform = platform;

        Assert.Equal(expected, Util.AppContentPath());
    }

    [Fact]
    public void WithoutAWritableFolderOfItsOwnTheApplicationFolderHoldsTheData()
    {
        // Only the application folder is given here, so it must serve as the writable root too.
        // Its trailing slash is dropped on the way in, which keeps the joined path free of a
        // double slash.
        using var scene = ClientScene.Started(folder: "/opt/mfw/");

        Assert.Equal("/opt/mfw", Util.ApplicationDataPath);
        Assert.Equal("/opt/mfw/PersistentData/", Util.DataPath);
    }

    [Fact]
    public void TheFoldersStartAsTheHostGivesThemAndNoneSetsThemBack()
    {
        using var scene = new ClientScene(folder: "/opt/mfw", writableFolder: "/games/mfw/");
        scene.AddEntry();
        Assert.Equal(("/opt/mfw", "/games/mfw"), (Util.ApplicationDataPath, Util.WritableRoot));

        Util.ApplicationDataPath = "/elsewhere/app/";
        Util.WritableRoot = "/elsewhere/data";
        Assert.Equal(("/elsewhere/app", "/elsewhere/data"), (Util.ApplicationDataPath, Util.WritableRoot));

        // Null does not clear a root: it brings back the folder the host supplied at the start.
        Util.ApplicationDataPath = null!;
        Util.WritableRoot = null!;
        Assert.Equal(("/opt/mfw", "/games/mfw"), (Util.ApplicationDataPath, Util.WritableRoot));
    }

    [Fact]
    public void AVersionFileWithAClosingLineBreakKeepsItInThePatchPartAndComparesAsANumber()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "1.0.12\n");

            var version = Util.GetVersionInfo(file)!;

            // The text is split at the dots only, so the line break stays in patchVersion, while
            // Patch still parses to 12.
            Assert.Equal(("1", "0", "12\n"), (version.mainVersion, version.primaryVersion, version.patchVersion));
            Assert.Equal(12, version.Patch);
            // ToString gives the first three parts, "1.0.12", so a fourth part in the text is
            // accepted but not printed.
            Assert.Equal("1.0.12.7", Util.InitVersionInfo("1.0.12.7")!.ToString() + ".7");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void AMissingVersionFileGivesNoVersionWithoutAMessage()
    {
        using var log = new LogCapture();

        // A missing file yields null silently, unlike empty text, which yields null and logs an
        // error.
        Assert.Null(Util.GetVersionInfo(Path.Combine(Path.GetTempPath(), "no-such-version.txt")));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("", "InitVersionInfo  content is null ")]
    [InlineData(null, "InitVersionInfo  content is null ")]
    [InlineData("1.0", "has 2 part(s)")]
    [InlineData("1.x.3", "is not a 32-bit decimal integer")]
    public void AnEmptyOrMalformedVersionTextIsLoggedAndGivesNone(string? text, string message)
    {
        using var expected = ExpectedLog.Error(message);

        VersionInfo? version = Util.InitVersionInfo(text);

        Assert.Null(version);
    }

    private sealed class DataPathProbe : BaseObject
    {
        public string Folder => DataPath;

        public override void Initialize()
        {
        }

        public override void OnUpdate(float deltaTime)
        {
        }

        public override void OnDispose()
        {
        }
    }
}
