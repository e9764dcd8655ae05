namespace Morrowfenwick.Sdk.Device;

/// <summary>The application's context on the device, which toasts are made for.</summary>
public sealed class DeviceContext
{
    internal DeviceContext(ToastQueue toasts)
    {
        Toasts = toasts;
    }

    internal ToastQueue Toasts { get; }
}
