using System.Numerics;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Tweening;

/// <summary>Tweens of a scene object's placement, linked to the object so they end with it.</summary>
public static class TweenExtensions
{
    public static Tween MoveTo(this SceneObject node, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Runner(node).To(() => node.Position, p => node.Position = p, to, duration).LinkTo(node);
    }

    public static Tween MoveLocalTo(this SceneObject node, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Runner(node).To(() => node.LocalPosition, p => node.LocalPosition = p, to, duration).LinkTo(node);
    }

    public static Tween ScaleTo(this SceneObject node, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Runner(node).To(() => node.LocalScale, s => node.LocalScale = s, to, duration).LinkTo(node);
    }

    /// <summary>Turns to a local angle about z, in degrees.</summary>
    public static Tween RotateTo(this SceneObject node, float angle, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Runner(node).To(() => node.LocalAngle, a => node.LocalAngle = a, angle, duration).LinkTo(node);
    }

    /// <summary>Kills every tween linked to the object.</summary>
    public static int KillTweens(this SceneObject node, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Runner(node).KillAll(node, complete);
    }

    private static TweenRunner Runner(SceneObject node) => node.Graph.Host.Tweens;
}
