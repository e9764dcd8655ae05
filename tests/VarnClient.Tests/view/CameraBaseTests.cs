/*
 * Checks that CameraBase sets the event mask of its rig's inner camera to 0 and leaves a second
 * camera under the same rig with all bits set.
 */
using Morrowfenwick.Engine.Rendering;
using VarnClient.View;

namespace VarnClient.Tests.View;

public sealed class CameraBaseTests : IDisposable
{
    private readonly ClientScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheRigsInnerCameraPassesNoPointerEventsOnAndOtherCamerasKeepTheirs()
    {
        var rig = _scene.Host.Scene.Create("Rig");
        var inner = _scene.Host.Scene.Create("Camera", rig).AddComponent<Camera>();
        var other = _scene.Host.Scene.Create("Minimap", rig).AddComponent<Camera>();
        // Added once both child cameras exist, and given a frame before the masks are read.
        rig.AddComponent<CameraBase>();

        _scene.Step();

        Assert.Equal(0, inner.EventMask);
        Assert.Equal(~0, other.EventMask);
    }
}
