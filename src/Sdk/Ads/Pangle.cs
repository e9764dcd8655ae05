using Morrowfenwick.Engine;
using Morrowfenwick.Sdk.Screens;

namespace Morrowfenwick.Sdk.Ads;

/// <summary>
/// The rewarded-video service's stand-in: initialisation, ad loaders and the permissions it would ask for. Its videos
/// play in the window as a countdown with a close button; the settings choose whether loads and videos fail.
/// </summary>
public sealed class Pangle
{
    private readonly EngineHost _host;
    private readonly SdkSettings _settings;
    private readonly SdkScreen _screen;
    private readonly List<RewardVideoAd> _loaded = [];

    internal Pangle(EngineHost host, SdkSettings settings, SdkScreen screen)
    {
        _host = host;
        _settings = settings;
        _screen = screen;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>How many times the permissions were asked for; a desktop grants what the service needs.</summary>
    public int PermissionRequests { get; private set; }

    /// <summary>Every video loaded so far that is not disposed.</summary>
    public IReadOnlyList<RewardVideoAd> LiveVideos => [.. _loaded.Where(static ad => !ad.IsDisposed)];

    public void InitializeSDK(Action<bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _host.MainThread.Post(() =>
        {
            IsInitialized = true;
            callback(true, "ready");
        });
    }

    public AdNative CreateAdNative() => new(_host, _settings, _screen, _loaded);

    public void RequestPermissionIfNecessary() => PermissionRequests++;

    /// <summary>Takes every video away.</summary>
    internal void Close()
    {
        foreach (var ad in _loaded)
        {
            ad.Dispose();
        }

        _loaded.Clear();
    }
}
