namespace VarnClient.Utility;

public static partial class Util
{
    /// <summary>Asks for a rewarded video for the scripts; which slot they name does not matter, the deployment's is used.</summary>
    public static void LoadAD_1(string ggid) => MonoSingleton<ADListener3614>.Ins().LoadRewardAd();
}
