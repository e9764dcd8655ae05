/*
 * Follows a reward video from the request to the script callbacks it ends in. Start builds a
 * ScriptHost around a script "Main" that records each call, then sets how the simulated ad turns
 * out and how long it lasts. A test requests the ad through the script function or the component,
 * waits with WaitForShow until the video is up, and ends or closes it on its overlay. Calls then
 * reads back what reached the script, in order.
 */
namespace VarnClient.Tests;

public sealed class ADListener3614Tests : IDisposable
{
    /// <summary>
    /// Each function appends its name to Main.calls, and the cool-down adds its argument, so one
    /// list shows which calls came and in what order.
    /// </summary>
    private const string MainScript = """
        Main = { calls = {} }
        function Main.ADReward() table.insert(Main.calls, "ADReward") end
        function Main.ADClose() table.insert(Main.calls, "ADClose") end
        function Main.UIZhuFuSetCD(seconds) table.insert(Main.calls, "UIZhuFuSetCD(" .. seconds .. ")") end
        """;

    private ScriptHost? _host;

    public void Dispose() => _host?.Dispose();

    [Fact]
    public void TheComponentInitialisesTheAdServiceWhenItStarts()
    {
        // Opened before the host starts, so that messages from the start of the component are
        // collected too.
        using var log = new LogCapture();
        var host = Start("play");

        MonoSingleton<ADListener3614>.Ins().Init();
        host.Scene.Step(2);

        Assert.Contains("ADListener3614```初始化``````True-----ready", log.Messages);
        Assert.True(ClientSdk.Services.Pangle.IsInitialized);
    }

    [Fact]
    public void WatchingToTheEndRewardsThenClosingCloses()
    {
        var host = Start("play");
        using var log = new LogCapture();

        host.Run("Util.LoadAD_1('ignored')");
        var ad = WaitForShow(host);
        Assert.True(host.StepUntil(() => ad.Overlay!.HasEnded, 200));
        // Checked before the close button is clicked: the reward comes from the video ending, not
        // from closing it.
        Assert.Equal(["ADReward"], Calls(host));
        ad.Overlay!.CloseButton.Click();

        Assert.Equal(["ADReward", "ADClose"], Calls(host));
        Assert.Null(MonoSingleton<ADListener3614>.Ins().rewardAd);
        // The filter keeps only lines with the three ad prefixes, so other logging cannot disturb
        // the expected order.
        Assert.Equal(
            ["OnRewardVideoAdLoad", "OnRewardVideoCached", "rewardVideoAd show", "rewardVideoAd complete", "verify:True amount:1 name:观看奖励", "rewardVideoAd close"],
            log.Messages.Where(m => m.StartsWith("OnReward", StringComparison.Ordinal) || m.StartsWith("rewardVideoAd", StringComparison.Ordinal) || m.StartsWith("verify", StringComparison.Ordinal)));
    }

    [Fact]
    public void ClosingBeforeTheEndClosesWithoutAReward()
    {
        // Thirty seconds keep the video from ending within the 20 frames stepped before the click.
        var host = Start("play", seconds: 30f);

        host.Run("Util.LoadAD_1('ignored')");
        var ad = WaitForShow(host);
        host.Scene.Step(20);
        ad.Overlay!.CloseButton.Click();
        host.Scene.Step(2);

        Assert.Equal(["ADClose"], Calls(host));
    }

    [Fact]
    public void TwoRequestsInARowLetGoOfTheFirstVideo()
    {
        var host = Start("play", seconds: 30f);
        var ads = MonoSingleton<ADListener3614>.Ins();
        ads.LoadRewardAd();
        var first = WaitForShow(host);
        // Kept to show that the second request replaces the video but reuses the loader.
        var loader = ads.adNative;

        ads.LoadRewardAd();

        // No frame has passed since the second request, so the first video is let go inside the
        // call, and rewardAd stays null until the next one has loaded.
        Assert.True(first.IsDisposed);
        Assert.False(first.IsShowing);
        Assert.Null(ads.rewardAd);
        var second = WaitForShow(host);
        Assert.NotSame(first, second);
        // Permission is asked for at each request, not just the first.
        Assert.Equal(2, ClientSdk.Services.Pangle.PermissionRequests);
        Assert.Same(loader, ads.adNative);
    }

    [Fact]
    public void AFailedLoadLogsTheErrorToastsTheMessageAndSetsTheCoolDown()
    {
        var host = Start("load-error");
        using var expected = ExpectedLog.Error("OnRewardError: 暂无可播放的广告，请稍后再试");

        host.Run("Util.LoadAD_1('ignored')");
        // No video ever shows here, so WaitForShow would fail; a few plain frames let the error
        // arrive.
        host.Scene.Step(3);

        Assert.Equal(["UIZhuFuSetCD(3)"], Calls(host));
        Assert.Equal("暂无可播放的广告，请稍后再试", ClientSdk.Services.Device.ShowingToast?.Text);
    }

    [Fact]
    public void AVideoThatBreaksOffIsLoggedAndEndsInTheCloseOnly()
    {
        var host = Start("video-error");
        using var expected = ExpectedLog.Error("rewardVideoAd error");

        host.Run("Util.LoadAD_1('ignored')");
        var ad = WaitForShow(host);
        // HasEnded also turns true when the video breaks off, so it does not by itself mean that a
        // reward is due.
        Assert.True(host.StepUntil(() => ad.Overlay!.HasEnded, 200));
        ad.Overlay!.CloseButton.Click();

        Assert.Equal(["ADClose"], Calls(host));
    }

    /// <summary>
    /// The order matters: the outcome and length are put into the deployment settings once the host
    /// exists but before the client starts with them.
    /// </summary>
    private ScriptHost Start(string outcome, float seconds = 1f)
    {
        _host = new ScriptHost(MainScript);
        AppConst.Deployment = AppConst.Deployment with { AdOutcome = outcome, AdSeconds = seconds };
        return _host.Start();
    }

    /// <summary>
    /// Allows ten frames for the ad to load and show, and fails the test otherwise. The result is
    /// the component's current ad, which a later request replaces.
    /// </summary>
    private static Morrowfenwick.Sdk.Ads.RewardVideoAd WaitForShow(ScriptHost host)
    {
        Assert.True(host.StepUntil(() => MonoSingleton<ADListener3614>.Ins().rewardAd is { IsShowing: true }, 10));
        return MonoSingleton<ADListener3614>.Ins().rewardAd!;
    }

    /// <summary>
    /// The script joins the names with commas and this splits them again. With no calls the text is
    /// empty, and dropping empty entries makes that an empty list. It works as long as no recorded
    /// call contains a comma; "UIZhuFuSetCD(3)" has none.
    /// </summary>
    private static List<string> Calls(ScriptHost host) =>
        [.. ((string)host.Run("return table.concat(Main.calls, ',')")[0]!).Split(',', StringSplitOptions.RemoveEmptyEntries)];
}
