/*
 * Builds the screen of a playing rewarded video and drives its countdown, reporting each stage
 * through RewardVideoAd. Play has to come before the first frame, since it sets the ad, the length
 * and the elements that the frame methods use. OnFirstFrame reports the showing, then OnFrame adds
 * up frame time until the video breaks off or completes, after which _ended stops it. Closing is
 * left to the ad, which is handed the overlay's Owner.
 */
using System.Globalization;
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Sdk.Screens;

namespace Morrowfenwick.Sdk.Ads;

/// <summary>
/// A rewarded video playing over the game: a dark screen with the time left, a bar that leads to the advertiser, and
/// a close button that is there from the start. The countdown runs on game time, frame by frame.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>How long a video that breaks off plays first, in seconds.</summary>
    private const float BreakOffAfter = 1f;

    private RewardVideoAd _ad = null!;
    private UiText _status = null!;
    private UiImage _progress = null!;
    private float _length;
    private float _played;
    private bool _breaksOff;
    /// <summary>
    /// Set by either ending, so SecondsLeft drops to 0 even when a video breaks off with time
    /// remaining.
    /// </summary>
    private bool _ended;

    /// <summary>The seconds the video still plays; 0 once it has ended.</summary>
    public float SecondsLeft => _ended ? 0f : MathF.Max(0f, _length - _played);

    public bool HasEnded => _ended;

    public UiButton CloseButton { get; private set; } = null!;

    public UiButton DownloadBar { get; private set; } = null!;

    internal void Play(RewardVideoAd ad, SdkScreen screen, float seconds, bool breaksOff)
    {
        _ad = ad;
        // The floor keeps the division in ShowTimeLeft away from zero; a length of 0 or less plays
        // for 0.1 seconds.
        _length = MathF.Max(0.1f, seconds);
        _breaksOff = breaksOff;
        screen.Blocker(Owner, new Color(0.03f, 0.03f, 0.05f));
        var tag = screen.Element("Tag", Owner, new Vector2(-560f, 310f), new Vector2(96f, 40f));
        screen.Shape(tag, new Color(1f, 1f, 1f, 0.18f));
        screen.Text(tag, "Label", "广告", Vector2.Zero, new Vector2(96f, 40f), 22f, Color.White);
        screen.Text(Owner, "Headline", "芬威克集市 · 限时礼包", new Vector2(0f, 80f), new Vector2(900f, 60f), 44f, Color.White);
        _status = screen.Text(Owner, "Status", string.Empty, new Vector2(0f, 10f), new Vector2(900f, 40f), 28f, new Color(0.85f, 0.86f, 0.9f));
        var track = screen.Element("Track", Owner, new Vector2(0f, -40f), new Vector2(600f, 8f));
        screen.Shape(track, new Color(1f, 1f, 1f, 0.2f));
        var fill = screen.Element("Fill", track, Vector2.Zero, new Vector2(600f, 8f));
        _progress = fill.AddComponent<UiImage>();
        _progress.Color = SdkScreen.Accent;
        _progress.RaycastTarget = false;
        _progress.FillAmount = 0f;
        CloseButton = screen.Button(Owner, "Close", "关闭 ✕", new Vector2(560f, 310f), new Vector2(140f, 52f),
            new Color(1f, 1f, 1f, 0.22f), Color.White, () => _ad.Closed(Owner));
        DownloadBar = screen.Button(Owner, "DownloadBar", "了解详情", new Vector2(0f, -260f), new Vector2(520f, 72f),
            SdkScreen.Accent, Color.White, () => _ad.Report(static l => l.OnDownloadBarClicked()));
        // Has to follow the creation of _status and _progress, and gives the status its first text
        // before any frame runs.
        ShowTimeLeft();
    }

    protected override void OnFirstFrame()
    {
        _ad.Report(static l => l.OnShown());
        _ad.ReportDownload(static l => l.OnIdle());
    }

    protected override void OnFrame()
    {
        if (_ended)
        {
            return;
        }

        _played += Host.Time.DeltaTime;
        // Tested before completion, so a frame long enough to pass both marks ends in the error
        // and reports no reward.
        if (_breaksOff && _played >= BreakOffAfter)
        {
            _ended = true;
            _status.Text = "视频播放失败，请关闭后重试";
            _ad.Report(static l => l.OnVideoError());
            return;
        }

        if (_played >= _length)
        {
            // Set before the reports, so a listener that reads HasEnded or SecondsLeft in its
            // callback sees a finished video.
            _ended = true;
            _progress.FillAmount = 1f;
            _status.Text = "奖励已获得，可以关闭广告了";
            _ad.Report(static l => l.OnVideoCompleted());
            _ad.Report(static l => l.OnRewardVerified(true, 1, "观看奖励"));
            return;
        }

        ShowTimeLeft();
    }

    private void ShowTimeLeft()
    {
        _progress.FillAmount = Math.Clamp(_played / _length, 0f, 1f);
        // Rounds up, so 14.2 seconds left shows 15 and the last fraction of a second still shows
        // 1. OnFrame comes here only while time is left, so its countdown does not reach 0.
        var seconds = (int)MathF.Ceiling(_length - _played);
        _status.Text = string.Create(CultureInfo.InvariantCulture, $"{seconds} 秒后可获得奖励");
    }
}
