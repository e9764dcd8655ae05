/*
 * Carries a rewarded video from its load request to its close, and reports the outcome to the
 * scripts. RewardVideoAdListener receives the load results: once the video is loaded, it attaches
 * the other two listeners and stores the video in the owner's rewardAd, and once it is cached, it
 * shows it. RewardAdInteractionListener then reports completion and closing, while
 * AppDownloadListener only logs. All three hold the same ADListener3614, whose rewardAd links
 * these steps.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Sdk.Ads;
using VarnClient.Utility;

public sealed partial class ADListener3614
{
    /// <summary>The results of loading a rewarded video.</summary>
    public sealed class RewardVideoAdListener : IRewardVideoAdListener
    {
        public RewardVideoAdListener(ADListener3614 example)
        {
            this.example = example;
        }

#pragma warning disable IDE1006 // the documented name
        public ADListener3614 example { get; }
#pragma warning restore IDE1006

        /// <summary>
        /// LoadRewardAd has already cleared rewardAd before asking, so a failed load leaves no
        /// earlier video behind. The service's message is shown to the player as it comes.
        /// </summary>
        public void OnError(int code, string message)
        {
            Log.Error("OnRewardError: " + message);
            Util.AndroidToast(message);
            CallScript("UIZhuFuSetCD", 3);
        }

        public void OnVideoLoaded(RewardVideoAd ad)
        {
            Log.Info("OnRewardVideoAdLoad");
            // Both listeners are attached before the video is stored, so OnVideoCached cannot show
            // it without them. Being nested lets this class use the private setter of rewardAd.
            ad.SetRewardAdInteractionListener(new RewardAdInteractionListener(example));
            ad.SetDownloadListener(new AppDownloadListener(example));
            example.rewardAd = ad;
        }

        public void OnVideoCached()
        {
            Log.Info("OnRewardVideoCached");
            // Does nothing when no video is held, for example after OnClosed has cleared it.
            example.rewardAd?.ShowRewardVideoAd();
        }
    }

    /// <summary>What happens to the shown video.</summary>
    public sealed class RewardAdInteractionListener : IRewardAdInteractionListener
    {
        public RewardAdInteractionListener(ADListener3614 example)
        {
            this.example = example;
        }

#pragma warning disable IDE1006 // the documented name
        public ADListener3614 example { get; }
#pragma warning restore IDE1006

        public void OnShown() => Log.Info("rewardVideoAd show");

        public void OnDownloadBarClicked() => Log.Info("rewardVideoAd bar click");

        public void OnClosed()
        {
            Log.Info("rewardVideoAd close");
            // Cleared before the scripts are told, so a script that asks for the next video from
            // ADClose finds none held.
            example.rewardAd = null;
            CallScript("ADClose");
        }

        public void OnVideoCompleted()
        {
            Log.Info("rewardVideoAd complete");
            // Separate from ADClose: a close without a completion gives the scripts ADClose alone.
            CallScript("ADReward");
        }

        public void OnVideoError() => Log.Error("rewardVideoAd error");

        public void OnRewardVerified(bool rewardVerify, int rewardAmount, string rewardName) =>
            Log.Info("verify:" + rewardVerify + " amount:" + rewardAmount + " name:" + rewardName);
    }

    /// <summary>The download of an application the video advertises.</summary>
    public sealed class AppDownloadListener : IAppDownloadListener
    {
        public AppDownloadListener(ADListener3614 example)
        {
            this.example = example;
        }

#pragma warning disable IDE1006 // the documented name
        public ADListener3614 example { get; }
#pragma warning restore IDE1006

        public void OnIdle()
        {
        }

        /// <summary>
        /// Download states change nothing in the owner and are not passed to the scripts. The texts
        /// say what a tap on the download area does next: here it pauses, after a pause it resumes.
        /// </summary>
        public void OnActive(long totalBytes, long currentBytes, string fileName, string appName) => Log.Info("下载中，点击下载区域暂停");

        public void OnPaused(long totalBytes, long currentBytes, string fileName, string appName) => Log.Info("下载暂停，点击下载区域继续");

        public void OnFailed(long totalBytes, long currentBytes, string fileName, string appName) => Log.Error("下载失败，点击下载区域重新下载");

        public void OnFinished(long totalBytes, string fileName, string appName) => Log.Info("下载完成，点击下载区域重新下载");

        public void OnInstalled(string fileName, string appName) => Log.Info("安装完成，点击下载区域打开");
    }
}
