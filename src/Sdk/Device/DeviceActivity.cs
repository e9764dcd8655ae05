using Morrowfenwick.Engine;

namespace Morrowfenwick.Sdk.Device;

/// <summary>The game's activity on the device: its application context, and the thread that may touch the screen.</summary>
public sealed class DeviceActivity
{
    private readonly EngineHost _host;
    private readonly DeviceContext _context;

    internal DeviceActivity(EngineHost host, DeviceContext context)
    {
        _host = host;
        _context = context;
    }

    public DeviceContext GetApplicationContext() => _context;

    /// <summary>Runs the action on the screen's thread, which here is the main thread, on the next frame.</summary>
    public void RunOnUiThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _host.MainThread.Post(action);
    }
}
