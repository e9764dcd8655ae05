namespace Morrowfenwick.Sdk.Ads;

/// <summary>The results of loading a rewarded video.</summary>
public interface IRewardVideoAdListener
{
    /// <summary>The load failed; the message is meant for the player.</summary>
    void OnError(int code, string message);

    /// <summary>The video is there; it can be shown once it is cached.</summary>
    void OnVideoLoaded(RewardVideoAd ad);

    void OnVideoCached();
}
