using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;

namespace VarnClient.Utility;

public static partial class Util
{
    /// <summary>Switches the whole log on or off; the start-up applies <see cref="AppConst.LogMode"/>.</summary>
    public static void SetDebugState(bool state) => Log.Enabled = state;

    /// <summary>Half the width of the world that the main camera shows.</summary>
    public static float CameraHalfWidth()
    {
        var host = EngineHost.RequireCurrent();
        var camera = Camera.Main ?? throw new InvalidOperationException("There is no main camera to measure.");
        return camera.Size * host.Input.ScreenWidth / host.Input.ScreenHeight;
    }
}
