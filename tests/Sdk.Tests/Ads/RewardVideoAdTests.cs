/*
 * Drives rewarded videos through a headless SdkBench and compares the AdRecorder's event list with
 * the exact order expected. Nothing moves unless a test steps frames, so each test requests a
 * video, steps until it is cached, shows it and steps again. The settings given to the bench
 * choose how long the ad lasts and whether it plays, fails to load or breaks off. The last test
 * covers the start of the ad service itself.
 */
using Morrowfenwick.Sdk.Ads;

namespace Morrowfenwick.Sdk.Tests.Ads;

public sealed class RewardVideoAdTests
{
    private static readonly AdSlot Slot = new AdSlot.Builder()
        .SetCodeId("902351660").SetSupportDeepLink(true).SetImageAcceptedSize(1080, 1920)
        .SetUserID("user123").SetMediaExtra("media_extra").SetOrientation(AdOrientation.Vertical).Build();

    [Fact]
    public void AVideoLoadsIsCachedPlaysItsCountdownAndAtTheEndEarnsTheReward()
    {
        using var bench = new SdkBench(new SdkSettings { AdSeconds = 2f });
        var recorder = Load(bench);
        var ad = recorder.Loaded!;

        ad.ShowRewardVideoAd();
        // The overlay is read only after this frame. One frame takes 1/60 s, so about 1.98 of the
        // 2 seconds should be left, inside the range checked below.
        bench.Step();
        Assert.True(ad.IsShowing);
        Assert.InRange(ad.Overlay!.SecondsLeft, 1.5f, 2f);
        // 200 frames are about 3.3 seconds, enough for the 2-second countdown to run out.
        Assert.True(bench.StepUntil(() => ad.Overlay!.HasEnded, 200));
        ad.Overlay!.CloseButton.Click();
        bench.Step();

        // The reward is verified between completion and closing. The idle entry comes from the
        // download listener, which reports once the ad is shown.
        Assert.Equal(["loaded", "cached", "shown", "idle", "completed", "verified True 1", "closed"], recorder.Events);
        Assert.False(ad.IsShowing);
        Assert.Null(bench.Host.Scene.Find("RewardVideoAd"));
    }

    [Fact]
    public void ClosingBeforeTheEndClosesWithoutTheReward()
    {
        using var bench = new SdkBench(new SdkSettings { AdSeconds = 30f });
        var recorder = Load(bench);
        recorder.Loaded!.ShowRewardVideoAd();
        // Ten frames are about 0.17 of the 30 seconds, so the video is still running when it is
        // closed.
        bench.Step(10);

        recorder.Loaded.Overlay!.DownloadBar.Click();
        recorder.Loaded.Overlay!.CloseButton.Click();
        bench.Step(5);

        Assert.Equal(["loaded", "cached", "shown", "idle", "bar", "closed"], recorder.Events);
    }

    [Fact]
    public void AVideoThatBreaksOffReportsItsErrorAndCanBeClosed()
    {
        using var bench = new SdkBench(new SdkSettings { Ads = AdOutcome.VideoError });
        var recorder = Load(bench);
        recorder.Loaded!.ShowRewardVideoAd();

        Assert.True(bench.StepUntil(() => recorder.Events.Contains("video error"), 200));
        // No frame is stepped between this click and the check, so closing must be reported within
        // the click itself.
        recorder.Loaded.Overlay!.CloseButton.Click();

        Assert.Equal(["loaded", "cached", "shown", "idle", "video error", "closed"], recorder.Events);
    }

    /// <summary>
    /// The first row fails through the settings. The second keeps the outcome at Play, so its error
    /// can only come from the slot code.
    /// </summary>
    [Theory]
    [InlineData("902351660", AdOutcome.LoadError, AdNative.NoAdCode)]
    [InlineData("", AdOutcome.Play, AdNative.BadSlotCode)]
    public void AFailedLoadAnswersWithItsCodeAndAMessageForThePlayer(string code, AdOutcome outcome, int expected)
    {
        using var bench = new SdkBench(new SdkSettings { Ads = outcome });
        var recorder = new AdRecorder(bench);

        bench.Services.Pangle.CreateAdNative().LoadRewardVideoAd(new AdSlot.Builder().SetCodeId(code).Build(), recorder);
        bench.Step(3);

        // Assert.Single also proves that no loaded or cached event came with the error.
        Assert.StartsWith($"error {expected} ", Assert.Single(recorder.Events), StringComparison.Ordinal);
    }

    [Fact]
    public void ADisposedVideoIsTakenAwayAndReportsNothingMore()
    {
        using var bench = new SdkBench();
        var recorder = Load(bench);
        recorder.Loaded!.ShowRewardVideoAd();
        bench.Step();

        recorder.Loaded.Dispose();
        // Showing a disposed video must neither throw nor bring the overlay back.
        recorder.Loaded.ShowRewardVideoAd();
        bench.Step(5);

        Assert.Equal(["loaded", "cached", "shown", "idle"], recorder.Events);
        Assert.Null(bench.Host.Scene.Find("RewardVideoAd"));
        Assert.Empty(bench.Services.Pangle.LiveVideos);
    }

    [Fact]
    public void AVideoDisposedBeforeItIsLoadedNeverArrives()
    {
        using var bench = new SdkBench();
        var recorder = new AdRecorder(bench);
        bench.Services.Pangle.CreateAdNative().LoadRewardVideoAd(Slot, recorder);

        // Single throws unless exactly one video is listed, so a requested video must be in
        // LiveVideos before any frame has run.
        bench.Services.Pangle.LiveVideos.Single().Dispose();
        bench.Step(3);

        Assert.Empty(recorder.Events);
    }

    [Fact]
    public void TheServiceInitialisesOnALaterFrameAndGrantsItsPermissions()
    {
        using var bench = new SdkBench();
        var pangle = bench.Services.Pangle;
        var answers = new List<(bool, string)>();

        pangle.InitializeSDK((ok, message) =>
        {
            bench.AssertMainThread();
            answers.Add((ok, message));
        });
        pangle.RequestPermissionIfNecessary();
        // The answer must not come inside the InitializeSDK call. It arrives with the next frame.
        Assert.Empty(answers);
        bench.Step();

        Assert.Equal([(true, "ready")], answers);
        Assert.True(pangle.IsInitialized);
        Assert.Equal(1, pangle.PermissionRequests);
    }

    /// <summary>
    /// Returns once the video is cached, which comes after loaded, so Loaded is set and callers may
    /// use it without a null check. The test fails if this takes more than 10 frames.
    /// </summary>
    private static AdRecorder Load(SdkBench bench)
    {
        var recorder = new AdRecorder(bench);
        bench.Services.Pangle.CreateAdNative().LoadRewardVideoAd(Slot, recorder);
        Assert.True(bench.StepUntil(() => recorder.Events.Contains("cached"), 10));
        return recorder;
    }
}
