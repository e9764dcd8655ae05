namespace Morrowfenwick.Sdk.Ads;

/// <summary>What happens to a rewarded video while it is shown.</summary>
public interface IRewardAdInteractionListener
{
    void OnShown();

    void OnDownloadBarClicked();

    void OnClosed();

    /// <summary>The video played to its end: the player has earned the reward.</summary>
    void OnVideoCompleted();

    void OnVideoError();

    /// <summary>The ad service's own check of the reward.</summary>
    void OnRewardVerified(bool rewardVerify, int rewardAmount, string rewardName);
}
