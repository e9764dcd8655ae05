using Morrowfenwick.Engine.Rendering;

namespace VarnClient.View;

/// <summary>The base of camera rigs: the rig's inner camera, the child "Camera", passes no pointer events on.</summary>
public class CameraBase : GameBehaviour
{
    public const string CameraChild = "Camera";

    protected override void OnStart()
    {
        if (Owner.FindChild(CameraChild)?.GetComponent<Camera>() is { } camera)
        {
            camera.EventMask = 0;
        }

        base.OnStart();
    }
}
