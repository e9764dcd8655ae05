using Morrowfenwick.Engine;
using Morrowfenwick.Sdk.Screens;

namespace Morrowfenwick.Sdk.Device;

/// <summary>
/// The phone's stand-in on a desktop: runtime permissions, which a desktop grants without asking, and the current
/// activity, through which toasts are shown over the window.
/// </summary>
public sealed class DeviceSdk
{
    private readonly ToastQueue _toasts;

    internal DeviceSdk(EngineHost host, SdkScreen screen)
    {
        _toasts = new ToastQueue(screen);
        CurrentActivity = new DeviceActivity(host, new DeviceContext(_toasts));
    }

    public DeviceActivity CurrentActivity { get; }

    /// <summary>The toast on the screen now, if any.</summary>
    public Toast? ShowingToast => _toasts.Showing;

    /// <summary>Toasts waiting behind the one showing.</summary>
    public int WaitingToasts => _toasts.Waiting;

    /// <summary>Whether the user has granted the permission; a desktop has nothing to withhold.</summary>
    public static bool HasPermission(string permission)
    {
        ArgumentException.ThrowIfNullOrEmpty(permission);
        return true;
    }

    /// <summary>Asks the user for a permission; nothing to ask on a desktop.</summary>
    public static void RequestPermission(string permission) => ArgumentException.ThrowIfNullOrEmpty(permission);

    internal void Close() => _toasts.Clear();
}
