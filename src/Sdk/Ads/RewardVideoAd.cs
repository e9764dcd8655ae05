using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Sdk.Screens;

namespace Morrowfenwick.Sdk.Ads;

/// <summary>
/// A loaded rewarded video. Shown, it plays as a countdown over the game with a close button: at the end the player
/// has earned the reward; closed, it is gone. A disposed video shows nothing more and reports nothing more.
/// </summary>
public sealed class RewardVideoAd
{
    private readonly SdkScreen _screen;
    private readonly SdkSettings _settings;
    private IRewardAdInteractionListener? _interaction;
    private IAppDownloadListener? _download;
    private AdOverlay? _overlay;

    internal RewardVideoAd(SdkScreen screen, SdkSettings settings, AdSlot slot)
    {
        _screen = screen;
        _settings = settings;
        Slot = slot;
    }

    public AdSlot Slot { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>True from <see cref="ShowRewardVideoAd"/> until the player closes the video or it is disposed.</summary>
    public bool IsShowing => _overlay is { IsDestroyed: false } overlay && !overlay.Owner.IsDestroying;

    /// <summary>The playing video's countdown, while it shows.</summary>
    public AdOverlay? Overlay => IsShowing ? _overlay : null;

    public void SetRewardAdInteractionListener(IRewardAdInteractionListener listener) => _interaction = listener;

    public void SetDownloadListener(IAppDownloadListener listener) => _download = listener;

    /// <summary>Plays the video once; nothing when it shows already, has been shown or is disposed.</summary>
    public void ShowRewardVideoAd()
    {
        if (IsDisposed || _overlay is not null)
        {
            return;
        }

        var root = _screen.Canvas("RewardVideoAd", 1100);
        _overlay = root.AddComponent<AdOverlay>();
        _overlay.Play(this, _screen, _settings.AdSeconds, breaksOff: _settings.Ads == AdOutcome.VideoError);
    }

    /// <summary>Lets go of the video; one still showing is taken away without a close event.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        if (IsShowing)
        {
            _overlay!.Owner.Destroy();
        }
    }

    internal void Report(Action<IRewardAdInteractionListener> report)
    {
        if (!IsDisposed && _interaction is { } listener)
        {
            report(listener);
        }
    }

    internal void ReportDownload(Action<IAppDownloadListener> report)
    {
        if (!IsDisposed && _download is { } listener)
        {
            report(listener);
        }
    }

    /// <summary>The player closed the video.</summary>
    internal void Closed(SceneObject overlay)
    {
        overlay.Destroy();
        Report(static l => l.OnClosed());
    }
}
