/*
 * Checks when toasts appear through AndroidUtility and Util.AndroidToast, with ScreenScene
 * advancing the frames. A toast requested from an unreadied device is dropped, whereas Util
 * readies the device first; even then the toast shows only after the next step.
 */
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class AndroidUtilityTests : IDisposable
{
    private readonly ScreenScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void AToastShowsOnlyOnceTheDeviceIsReadiedWhichTheUtilityDoesFirst()
    {
        var device = AndroidUtility.Ins();
        device.Toast("too early");
        _scene.Step();
        Assert.Null(ClientSdk.Services.Device.ShowingToast);

        Util.AndroidToast("无法游戏：1030");
        Assert.Null(ClientSdk.Services.Device.ShowingToast);
        _scene.Step();

        Assert.True(device.IsInited());
        Assert.Equal("无法游戏：1030", ClientSdk.Services.Device.ShowingToast!.Text);
    }

    [Fact]
    public void TheDeviceOfAClientThatStoppedCountsAsNotReadied()
    {
        AndroidUtility.Ins().Init();

        _scene.Entry.Owner.Destroy();
        _scene.Step();
        _scene.Scene.AddEntry();

        // The readied state belongs to the client run, so the new entry starts with an unreadied
        // device.
        Assert.False(AndroidUtility.Ins().IsInited());
        Util.AndroidToast("again");
        _scene.Step();
        Assert.Equal("again", ClientSdk.Services.Device.ShowingToast!.Text);
    }
}
