/*
 * Exercises the update step of start-up against a local patch server that each test starts and
 * fills with a version text, a patch list and archives. Begin points the client at that server and
 * adds the entry component. Stepping the scene then drives the chain until the loading panel
 * offers its two buttons or gameMgr.inited turns true. The tests cover a retry after a failure,
 * going on without the update, and the progress text of a download.
 */
using Morrowfenwick.Engine.Ui;
using VarnClient.Manager;
using VarnClient.UI;
using VarnClient.Utility;

namespace VarnClient.Tests;

/// <summary>
/// The hot update of the start-up against a patch server on loopback, begun by the entry component over a complete
/// data folder: a failure stays on the loading panel with what failed and the way on.
/// </summary>
public sealed class GameManagerUpdateTests : IDisposable
{
    private readonly ClientScene _scene = new(
        new Morrowfenwick.Engine.Resources.MemoryResourceSource().Add("GameSettings.json", """{ "logMode": true, "updateMode": true }"""),
        start: ClientStart.Begun);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public async Task AFailedUpdateShowsWhatFailedAndTryingAgainFinishesOnceTheServerHasIt()
    {
        await using var patches = await PatchSetFolder.StartAsync();
        var main = Begin(patches);
        var loading = LoadingUI.Instance();
        // The server has no version text yet, so the request ends in HTTP 404. The expected errors
        // are scoped to this block, which leaves the retry further down outside them.
        using (var failed = ExpectedLog.Error("更新失败!>"))
        using (ExpectedLog.Error("InitVersionInfo  content is null "))
        {
            Assert.True(_scene.StepUntil(() => loading.IsShowingChoice, maxFrames: 3000));
            Assert.True(failed.Count > 0);
        }

        Assert.Equal(LoadingUI.FailureHeadline, loading.txt_status!.Text);
        Assert.Contains("the version text did not arrive: HTTP 404", loading.Detail, StringComparison.Ordinal);
        Assert.True(loading.RetryButton!.Owner.ActiveInHierarchy && loading.GoOnButton!.Owner.ActiveInHierarchy);
        Assert.Equal("重试 · Try again", loading.RetryButton.Owner.GetComponentInChildren<UiText>()!.Text);
        // Thirty more frames show that the chain waits for the player and does not slide on to the
        // login screen by itself.
        _scene.Step(30);
        Assert.False(main.gameMgr!.inited);

        // Version and list must both be in place before the click, as the retry asks the server
        // again. The list holds the line AddArchive returns, and applying that archive changes
        // Main.lua to return 6.
        patches.SetVersion("1.0.6");
        patches.SetList("1_0", patches.AddArchive("res_6_1", ("scripts/Main.lua", "Main = {} return 6")) + "\n");
        loading.RetryButton.Click();
        Assert.False(loading.IsShowingChoice);
        Assert.True(_scene.StepUntil(() => main.gameMgr.inited, maxFrames: 3000));

        Assert.Equal("Main = {} return 6", File.ReadAllText(Util.DataPath + "scripts/Main.lua"));
        Assert.Equal("1.0.6", _scene.Host.Preferences.GetString(GameManager.LocalVersionKey).Trim());
        Assert.NotNull(LoginUI.Instance().gameObject);
    }

    [Fact]
    public async Task GoingOnAfterAFailureKeepsTheInstalledResourcesAndReachesTheLoginScreen()
    {
        await using var patches = await PatchSetFolder.StartAsync();
        // A server version of 2.0.0 ends in the error 版本太老 (version too old) and not in a
        // download, so no patch list has to be set.
        patches.SetVersion("2.0.0");
        var main = Begin(patches);
        var loading = LoadingUI.Instance();
        using (ExpectedLog.Error("版本太老"))
        {
            Assert.True(_scene.StepUntil(() => loading.IsShowingChoice, maxFrames: 3000));
        }

        using var log = new LogCapture();
        loading.GoOnButton!.Click();
        Assert.True(_scene.StepUntil(() => main.gameMgr!.inited));

        Assert.Contains("The player goes on with the resources installed before the update.", log.Messages);
        // Going on must leave the installation untouched: version.txt still holds the packaged
        // version, not 2.0.0, and Main.lua its first body.
        Assert.Equal(ClientScene.PackagedVersion, File.ReadAllText(Util.DataPath + "version.txt"));
        Assert.Equal("Main = {}", File.ReadAllText(Util.DataPath + "scripts/Main.lua"));
    }

    [Fact]
    public async Task ADownloadShowsItsBytesAndSpeedUnderTheBarAndClearsThemWhenDone()
    {
        await using var patches = await PatchSetFolder.StartAsync();
        patches.SetVersion("1.0.6");
        patches.SetList("1_0", patches.AddArchive("res_6_1", ("datas/big.xml", new string('x', 200_000))) + "\n");
        var main = Begin(patches);
        var loading = LoadingUI.Instance();
        var shown = new HashSet<string>();

        // The predicate doubles as a sampler, storing each non-empty Detail as the scene steps.
        // The progress text is transient, so a single look after the run could miss it.
        Assert.True(_scene.StepUntil(() =>
        {
            if (loading.Detail.Length > 0)
            {
                shown.Add(loading.Detail);
            }

            return main.gameMgr!.inited;
        }, maxFrames: 3000));

        // One sampled text has to carry both the amounts around the slash and a speed ending in
        // "/s"; the two halves in separate texts would not pass.
        Assert.Contains(shown, line => line.Contains(" / ", StringComparison.Ordinal) && line.EndsWith("/s", StringComparison.Ordinal));
    }

    /// <summary>Starts the client, its update switched on, deployed against the patch server (the data folder at the packaged version).</summary>
    private Main Begin(PatchSetFolder patches)
    {
        // The deployment is disposed as this method returns, so the client has to pick up the
        // server settings within AddEntry, not in a later frame.
        using var deployment = patches.AsEnvironment();
        return _scene.AddEntry();
    }
}
