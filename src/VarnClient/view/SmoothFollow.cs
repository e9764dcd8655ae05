using System.Numerics;
using Morrowfenwick.Engine.Scene;

namespace VarnClient.View;

/// <summary>
/// Moves its own object (a camera) smoothly after a target: a critically damped approach that takes about
/// <see cref="dampTime"/> seconds and never moves faster than <see cref="maxSpeed"/> units a second.
/// </summary>
public sealed class SmoothFollow : GameBehaviour
{
#pragma warning disable CA1051 // the documented field names
    public float dampTime = 0.2f;
    public float xOffset = 32f;
    public float yOffset = 128f;
    public float maxSpeed = 10000f;
    public SceneObject? mTarget;

    /// <summary>The speed the approach carries from one frame to the next.</summary>
    public Vector3 velocity = new(1f, 1f, 0f);
    public bool activeUse;

    /// <summary>Kept as given; nothing reads it.</summary>
    public int type = 1;
#pragma warning restore CA1051

    private SceneObject? _myTrans;

    /// <summary>Follows the target from now on, and jumps to it at once: offsets applied, cut to whole units.</summary>
    public void SetActiveTarget(SceneObject? target, float offsetX, float offsetY, float maxSpeed)
    {
        mTarget = target;
        xOffset = offsetX;
        yOffset = offsetY;
        this.maxSpeed = maxSpeed;
        activeUse = true;
        if (target is not null)
        {
            var at = target.Position;
            (_myTrans ??= Owner).Position = new Vector3(MathF.Truncate(at.X + xOffset), MathF.Truncate(at.Y - yOffset), at.Z);
        }
    }

    /// <summary>One step of a critically damped approach from <paramref name="current"/> to <paramref name="target"/>.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var original = target;
        var maxChange = maxSpeed * smoothTime;
        if (change.LengthSquared() > maxChange * maxChange)
        {
            change = Vector3.Normalize(change) * maxChange;
        }

        target = current - change;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);

        // Never pass the target: arriving there ends the approach.
        if (Vector3.Dot(original - current, output - original) > 0f)
        {
            output = original;
            velocity = deltaTime > 0f ? (output - original) / deltaTime : Vector3.Zero;
        }

        return output;
    }

    protected override void OnAwake() => _myTrans = Owner;

    protected override void OnLateUpdate()
    {
        if (!SceneObject.IsAlive(mTarget))
        {
            return;
        }

        var self = _myTrans ??= Owner;
        self.Position = SmoothDamp(self.Position, mTarget!.Position, ref velocity, dampTime, maxSpeed, Host.Time.DeltaTime);
    }
}
