using Morrowfenwick.Sdk.Device;

/// <summary>
/// The client's way to the device: its current activity and application context, through which short toasts are
/// shown. On a desktop the device is the stand-in of the outside services, and a toast is drawn over the window.
/// </summary>
public sealed class AndroidUtility : Singleton<AndroidUtility>
{
#pragma warning disable IDE1006 // the documented names
    private DeviceSdk? devicePlayer;
    private DeviceActivity? currentActivity;
    private DeviceContext? context;
    private bool inited;
#pragma warning restore IDE1006

    private AndroidUtility()
    {
    }

    /// <summary>Takes the device's current activity and its application context.</summary>
    public void Init()
    {
        devicePlayer = ClientSdk.Services.Device;
        currentActivity = devicePlayer.CurrentActivity;
        context = currentActivity.GetApplicationContext();
        inited = true;
    }

    /// <summary>True after <see cref="Init"/>; a device taken by a client that has stopped since counts as none.</summary>
    public bool IsInited() =>
        inited && devicePlayer is not null && ReferenceEquals(devicePlayer, ClientSession.Current?.FindPart<Morrowfenwick.Sdk.SdkServices>()?.Device);

    /// <summary>Shows a short toast, from the screen's thread; nothing before <see cref="Init"/>.</summary>
    public void Toast(string txt)
    {
        if (!IsInited() || currentActivity is null || context is null)
        {
            return;
        }

        var toastContext = context;
        currentActivity.RunOnUiThread(() => Morrowfenwick.Sdk.Device.Toast.MakeText(toastContext, txt, ToastLength.Short).Show());
    }
}
