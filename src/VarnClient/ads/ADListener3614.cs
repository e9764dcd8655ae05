using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Sdk.Ads;
using VarnClient.Utility;

/// <summary>
/// Rewarded videos for the scripts: asked for with <c>Util.LoadAD_1</c>, loaded, shown as soon as they are cached, and
/// reported to the scripts as <c>Main.ADReward</c> (watched to the end), <c>Main.ADClose</c> (closed) and
/// <c>Main.UIZhuFuSetCD</c> (a failed load). Every answer of the ad service reaches it on the main thread.
/// </summary>
public sealed partial class ADListener3614 : MonoSingleton<ADListener3614>
{
#pragma warning disable IDE1006 // the documented names
    /// <summary>The ad service's loader, made at the first request.</summary>
    public AdNative? adNative { get; private set; }

    /// <summary>The loaded video, until it is closed or a new one is asked for.</summary>
    public RewardVideoAd? rewardAd { get; private set; }
#pragma warning restore IDE1006

    private static Pangle Ads => ClientSdk.Services.Pangle;

    /// <summary>Nothing further: the start-up calls it so that the component exists.</summary>
    public void Init()
    {
    }

    /// <summary>Asks for a rewarded video; one still held is let go of first.</summary>
    public void LoadRewardAd()
    {
        if (rewardAd is not null)
        {
            rewardAd.Dispose();
            rewardAd = null;
        }

        var screen = Host.Input;
        var slot = new AdSlot.Builder()
            .SetCodeId(AppConst.Deployment.AdSlotCode)
            .SetSupportDeepLink(true)
            .SetImageAcceptedSize(Math.Min(screen.ScreenWidth, 1080), Math.Min(screen.ScreenHeight, 1920))
            .SetUserID("user123")
            .SetMediaExtra("media_extra")
            .SetOrientation(AdOrientation.Vertical)
            .Build();
        adNative ??= Ads.CreateAdNative();
        Ads.RequestPermissionIfNecessary();
        adNative.LoadRewardVideoAd(slot, new RewardVideoAdListener(this));
    }

    protected override void OnFirstFrame() =>
        Ads.InitializeSDK(static (success, message) => Log.Info("ADListener3614```初始化``````" + success + "-----" + message));

    private static void CallScript(string func, params object?[] args) => LuaResults.Release(Util.CallLuaMethod(func, args));
}
