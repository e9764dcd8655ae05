using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;

namespace VarnClient.View;

public sealed partial class CameraCulling
{
    /// <summary>A registered image, its tween animation, and the sphere it is seen by.</summary>
    public sealed class Target
    {
#pragma warning disable CA1051 // the documented field names
        public UiImage? image;
        public TweenAnimation? tweenAnim;
        public BoundingSphere bound;
#pragma warning restore CA1051
    }
}
