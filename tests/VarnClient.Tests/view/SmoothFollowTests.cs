/*
 * Checks how SmoothFollow moves its owner towards a target. SetActiveTarget places the owner there
 * at once, while assigning mTarget directly leaves the approach to the frames that Step runs. The
 * damping formula is also called on its own with chosen numbers.
 */
using System.Numerics;
using VarnClient.View;

namespace VarnClient.Tests.View;

public sealed class SmoothFollowTests : IDisposable
{
    private readonly ClientScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void SettingATargetJumpsToItWithTheOffsetsCutToWholeUnits()
    {
        var follow = _scene.Host.Scene.Create("Camera").AddComponent<SmoothFollow>();
        var target = _scene.Host.Scene.Create("Hero");
        target.Position = new Vector3(10.7f, 200.2f, 0f);

        // X is 10.7 + 32 = 42.7, cut to 42. Y is 200.2 - 128 = 72.2, cut to 72, so the second
        // offset is subtracted.
        follow.SetActiveTarget(target, 32f, 128f, 500f);

        Assert.Equal(new Vector3(42f, 72f, 0f), follow.Owner.Position);
        Assert.True(follow.activeUse);
        Assert.Equal(500f, follow.maxSpeed);
    }

    [Fact]
    public void EachFrameTheObjectClosesOnTheTargetWithoutPassingIt()
    {
        var follow = _scene.Host.Scene.Create("Camera").AddComponent<SmoothFollow>();
        var target = _scene.Host.Scene.Create("Hero");
        target.Position = new Vector3(10f, 0f, 0f);
        // Assigned directly, since SetActiveTarget would jump to the target and leave no approach
        // to measure.
        follow.mTarget = target;
        follow.velocity = Vector3.Zero;
        var xs = new List<float>();

        for (var i = 0; i < 60; i++)
        {
            _scene.Step();
            xs.Add(follow.Owner.Position.X);
        }

        Assert.All(xs.Zip(xs.Skip(1)), pair => Assert.True(pair.Second >= pair.First));
        Assert.All(xs, x => Assert.True(x <= 10f));
        Assert.InRange(xs[9], 4f, 7f);
        Assert.Equal(10f, xs[^1], 2);
    }

    [Fact]
    public void TheSpeedLimitHoldsTheApproachBack()
    {
        var position = Vector3.Zero;
        var velocity = Vector3.Zero;

        position = SmoothFollow.SmoothDamp(position, new Vector3(100f, 0f, 0f), ref velocity, 0.2f, 10f, 0.1f);

        // At 10 units a second a step of 0.1 s may cover 1 unit at most, however far away the
        // target is.
        Assert.InRange(position.X, 0f, 1f);
    }
}
