using Morrowfenwick.Engine;
using Morrowfenwick.Sdk.Screens;

namespace Morrowfenwick.Sdk.Ads;

/// <summary>Loads ads for slots. A load answers over the next two frames: loaded, then cached; or with an error.</summary>
public sealed class AdNative
{
    /// <summary>The slot's code is not a code the service knows.</summary>
    public const int BadSlotCode = 40006;

    /// <summary>No ad is there to play right now.</summary>
    public const int NoAdCode = 20001;

    private readonly EngineHost _host;
    private readonly SdkSettings _settings;
    private readonly SdkScreen _screen;
    private readonly List<RewardVideoAd> _loaded;

    internal AdNative(EngineHost host, SdkSettings settings, SdkScreen screen, List<RewardVideoAd> loaded)
    {
        _host = host;
        _settings = settings;
        _screen = screen;
        _loaded = loaded;
    }

    public void LoadRewardVideoAd(AdSlot slot, IRewardVideoAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(listener);
        if (slot.CodeId.Length == 0 || !slot.CodeId.All(char.IsAsciiDigit))
        {
            _host.MainThread.Post(() => listener.OnError(BadSlotCode, "广告位不可用"));
            return;
        }

        if (_settings.Ads == AdOutcome.LoadError)
        {
            _host.MainThread.Post(() => listener.OnError(NoAdCode, "暂无可播放的广告，请稍后再试"));
            return;
        }

        var ad = new RewardVideoAd(_screen, _settings, slot);
        _loaded.RemoveAll(static old => old.IsDisposed);
        _loaded.Add(ad);
        _host.MainThread.Post(() =>
        {
            if (ad.IsDisposed)
            {
                return;
            }

            listener.OnVideoLoaded(ad);
            _host.MainThread.Post(() =>
            {
                if (!ad.IsDisposed)
                {
                    listener.OnVideoCached();
                }
            });
        });
    }
}
