/*
 * Checks that toasts posted to the UI thread queue up and show one at a time, by stepping a
 * headless bench at 60 frames a second and reading both the device state and the scene.
 */
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Sdk.Device;

namespace Morrowfenwick.Sdk.Tests.Device;

public sealed class ToastTests
{
    [Fact]
    public void AToastPostedToTheUiThreadShowsOverTheWindowForTwoSecondsThenTheNextComes()
    {
        using var bench = new SdkBench();
        var device = bench.Services.Device;
        var activity = device.CurrentActivity;
        var context = activity.GetApplicationContext();

        activity.RunOnUiThread(() => Toast.MakeText(context, "无法游戏：1030", ToastLength.Short).Show());
        activity.RunOnUiThread(() => Toast.MakeText(context, "second", ToastLength.Short).Show());
        // RunOnUiThread only queues its action, even when called from the main thread, so nothing
        // shows until a frame runs.
        Assert.Null(device.ShowingToast);
        bench.Step();

        Assert.Equal("无法游戏：1030", device.ShowingToast!.Text);
        Assert.Equal(1, device.WaitingToasts);
        Assert.Equal("无法游戏：1030", bench.Host.Scene.Find("Toast/Pill/Text")!.GetComponent<UiText>()!.Text);
        Assert.True(bench.Host.Scene.Find("Toast")!.GetComponent<Engine.Ui.Canvas>()!.SortingOrder > 1000);
        // After 60 frames, 1 second, the first toast still shows. At 135 frames, 2.25 seconds, the
        // second has replaced it. At 260 frames, about 4.3 seconds, both have expired.
        bench.Step(60);
        Assert.Equal("无法游戏：1030", device.ShowingToast!.Text);
        bench.Step(75);
        Assert.Equal("second", device.ShowingToast!.Text);
        bench.Step(125);
        Assert.Null(device.ShowingToast);
    }

    [Fact]
    public void ADesktopGrantsEveryPermission()
    {
        Assert.True(DeviceSdk.HasPermission("android.permission.READ_EXTERNAL_STORAGE"));
        DeviceSdk.RequestPermission("android.permission.WRITE_EXTERNAL_STORAGE");
    }
}
