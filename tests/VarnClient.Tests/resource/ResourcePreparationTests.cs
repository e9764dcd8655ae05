/*
 * Follows the start-up preparation component through a failed update and the two ways out that its
 * overlay offers, retrying or going on with the installed resources. Each test starts a patch
 * server, applies its settings, packages version 1.0.5 and only then adds the component. It steps
 * frames until Failure is set, clicks a button and checks the files in the data folder.
 */
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;
using VarnClient.UI;

namespace VarnClient.Tests;

public sealed class ResourcePreparationTests : IDisposable
{
    private readonly ResourceFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public async Task AFailedUpdateShowsWhatFailedAndTryingAgainFinishesOnceTheServerHasIt()
    {
        await using var patches = await PatchSetFolder.StartAsync();
        patches.Apply();
        PackageVersion("1.0.5");
        var preparation = Start();
        // These expectations end before the retry, so they cover the first attempt alone. The
        // server has no version text yet, which gives the 404.
        using (var failed = ExpectedLog.Error("更新失败!>"))
        using (ExpectedLog.Error("InitVersionInfo  content is null "))
        {
            Assert.True(_folders.StepUntil(() => preparation.Failure is not null, maxFrames: 3000));
            Assert.True(failed.Count > 0);
        }

        var overlay = LoadingOverlay.Find()!;
        Assert.True(overlay.IsShowingChoice);
        Assert.Contains("the version text did not arrive: HTTP 404", overlay.Text, StringComparison.Ordinal);
        Assert.True(overlay.RetryButton.Owner.ActiveInHierarchy && overlay.GoOnButton.Owner.ActiveInHierarchy);
        Assert.Equal(LoadingOverlay.RetryLabel, overlay.RetryButton.Owner.GetComponentInChildren<UiText>()!.Text);

        // Version 1.0.6 reads the list named 1_0, and archive 6 is newer than the packaged patch
        // number 5, so the retry downloads it.
        patches.SetVersion("1.0.6");
        patches.SetList("1_0", patches.AddArchive("res_6_1", ("scripts/Main.lua", "return 6")) + "\n");
        overlay.RetryButton.Click();
        Assert.True(_folders.StepUntil(() => preparation.IsDone, maxFrames: 3000));

        Assert.Equal("return 6", File.ReadAllText(_folders.Data + "scripts/Main.lua"));
        Assert.Null(LoadingOverlay.Find());
    }

    [Fact]
    public async Task GoingOnAfterAFailureKeepsTheInstalledResources()
    {
        await using var patches = await PatchSetFolder.StartAsync();
        patches.Apply();
        // A different major version cannot be reached by patches, so retrying would fail again.
        patches.SetVersion("2.0.0");
        PackageVersion("1.0.5");
        var preparation = Start();
        using (ExpectedLog.Error("版本太老"))
        {
            Assert.True(_folders.StepUntil(() => preparation.Failure is not null, maxFrames: 3000));
        }

        LoadingOverlay.Find()!.GoOnButton.Click();

        // No frame is stepped after the click: going on finishes the preparation at once.
        Assert.True(preparation.IsDone);
        Assert.Equal("1.0.5", File.ReadAllText(_folders.Data + "version.txt"));
        Assert.Equal("return 5", File.ReadAllText(_folders.Data + "scripts/Main.lua"));
    }

    /// <summary>
    /// Lays out the package that is installed before the update runs. The part of an archive name
    /// before the underscore becomes the target folder, so Main.lua from scripts_1.zip ends up as
    /// scripts/Main.lua. files.txt names the archives to unpack.
    /// </summary>
    private void PackageVersion(string version)
    {
        _folders.WritePackaged("version.txt", version);
        _folders.WritePackaged("datas_0.zip", Zips.Of());
        _folders.WritePackaged("scripts_1.zip", Zips.Of(("Main.lua", "return 5")));
        _folders.WritePackaged("files.txt", "datas_0.zip|d|1\nscripts_1.zip|d|1\n");
    }

    private ResourcePreparation Start() => ManagementCenter.managerObject!.AddComponent<ResourcePreparation>();
}
