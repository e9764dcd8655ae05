using Morrowfenwick.Engine;
using Morrowfenwick.Sdk.Ads;
using Morrowfenwick.Sdk.AgeCheck;
using Morrowfenwick.Sdk.Device;
using Morrowfenwick.Sdk.Screens;
using Morrowfenwick.Sdk.SignIn;

namespace Morrowfenwick.Sdk;

/// <summary>
/// The local stand-ins of the outside services one client uses: sign-in, the age check, rewarded videos and the
/// device. They answer as the real ones would, always on the host's main thread, with the outcomes the settings
/// choose; what they draw sits on canvases of their own above the game's. Disposing takes all of it away.
/// </summary>
public sealed class SdkServices : IDisposable
{
    private readonly SdkScreen _screen;

    public SdkServices(EngineHost host, SdkSettings settings, string profileFolder)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
        _screen = new SdkScreen(host);
        TapLogin = new TapLogin(host, settings, new ProfileStore(profileFolder), _screen);
        AntiAddictionUIKit = new AntiAddictionUIKit(host, settings);
        Pangle = new Pangle(host, settings, _screen);
        Device = new DeviceSdk(host, _screen);
    }

    public SdkSettings Settings { get; }

    public TapLogin TapLogin { get; }

    public AntiAddictionUIKit AntiAddictionUIKit { get; }

    public Pangle Pangle { get; }

    public DeviceSdk Device { get; }

    public void Dispose()
    {
        TapLogin.Close();
        Pangle.Close();
        Device.Close();
        _screen.Dispose();
    }
}
