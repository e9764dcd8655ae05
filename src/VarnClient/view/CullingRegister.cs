/*
 * Hands the object's image and optional tween to CameraCulling as one Target, which switches both
 * by visibility until destruction withdraws it.
 */
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;

namespace VarnClient.View;

/// <summary>Puts the UI image on its object under camera culling: hidden until the camera's view takes it in.</summary>
public sealed class CullingRegister : GameBehaviour
{
#pragma warning disable CA1051 // the documented field name
    public CameraCulling.Target? target;
#pragma warning restore CA1051

    protected override void OnStart()
    {
        // CameraCulling builds no group in debug mode, so an image hidden here would stay hidden.
        if (AppConst.DebugMode || GetComponent<UiImage>() is not { } image)
        {
            return;
        }

        image.Enabled = false;
        // Only a starting position: CameraCulling recomputes it every frame with its own camera.
        target = new CameraCulling.Target
        {
            image = image,
            tweenAnim = GetComponent<TweenAnimation>(),
            bound = new BoundingSphere(CameraCulling.WorldPositionOf(image, Camera.Main), CameraCulling.BoundRadius),
        };
        CameraCulling.AddTarget(target);
    }

    protected override void OnDestroyMe()
    {
        // Null when OnStart registered nothing.
        if (target is not null)
        {
            CameraCulling.RemoveTarget(target);
            target = null;
        }
    }
}
