/*
 * Turns the callbacks of a rewarded video into short text entries, so that a test can compare a
 * whole run with one expected list. A test passes the recorder to the load call. When the video
 * arrives, the recorder registers itself for the interaction and download events, and every
 * callback then goes through Note.
 */
using Morrowfenwick.Sdk.Ads;

namespace Morrowfenwick.Sdk.Tests.Ads;

/// <summary>Listens to every event of a rewarded video and writes them down in order, checking each comes on the main thread.</summary>
internal sealed class AdRecorder : IRewardVideoAdListener, IRewardAdInteractionListener, IAppDownloadListener
{
    private readonly SdkBench _bench;

    public AdRecorder(SdkBench bench)
    {
        _bench = bench;
    }

    public List<string> Events { get; } = [];

    public RewardVideoAd? Loaded { get; private set; }

    public void OnError(int code, string message) => Note($"error {code} {message}");

    public void OnVideoLoaded(RewardVideoAd ad)
    {
        // The listeners are attached inside the loaded callback, so events that follow it, such as
        // cached or shown, find the recorder in place.
        Loaded = ad;
        ad.SetRewardAdInteractionListener(this);
        ad.SetDownloadListener(this);
        Note("loaded");
    }

    public void OnVideoCached() => Note("cached");

    public void OnShown() => Note("shown");

    public void OnDownloadBarClicked() => Note("bar");

    public void OnClosed() => Note("closed");

    public void OnVideoCompleted() => Note("completed");

    public void OnVideoError() => Note("video error");

    /// <summary>
    /// The reward name is left out of the entry, so tests see only the verdict and the amount.
    /// </summary>
    public void OnRewardVerified(bool rewardVerify, int rewardAmount, string rewardName) => Note($"verified {rewardVerify} {rewardAmount}");

    public void OnIdle() => Note("idle");

    public void OnActive(long totalBytes, long currentBytes, string fileName, string appName) => Note("active");

    public void OnPaused(long totalBytes, long currentBytes, string fileName, string appName) => Note("paused");

    public void OnFailed(long totalBytes, long currentBytes, string fileName, string appName) => Note("failed");

    public void OnFinished(long totalBytes, string fileName, string appName) => Note("finished");

    public void OnInstalled(string fileName, string appName) => Note("installed");

    private void Note(string entry)
    {
        // The thread is checked first, so a callback on the wrong thread throws and leaves no
        // entry.
        _bench.AssertMainThread();
        Events.Add(entry);
    }
}
