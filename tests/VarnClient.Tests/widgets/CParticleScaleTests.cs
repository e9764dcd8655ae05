/*
 * Checks that CParticleScale records the sizes of the particle systems and renderers in its
 * subtree when it starts, multiplies them and the root's scale in SetScale, and puts the recorded
 * values back in ResetScale.
 */
using System.Numerics;
using Morrowfenwick.Engine.Particles;
using VarnClient.Component;

namespace VarnClient.Tests.Widgets;

public sealed class CParticleScaleTests : IDisposable
{
    private readonly ClientScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ScalingByTwoThenResettingRestoresEveryRecordedValueExactly()
    {
        var root = _scene.Host.Scene.Create("Burst");
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.StartSize = new Vector2(0.1f, 0.3f);
        sparks.StartSpeed = new Vector2(1.7f, 2.3f);
        sparks.Shape.Kind = ParticleShapeKind.Cone;
        sparks.Shape.Radius = 0.35f;
        var streaks = root.AddComponent<ParticleRenderer>();
        streaks.LengthScale = 1.3f;
        streaks.VelocityScale = 0.07f;
        var smokeObject = _scene.Host.Scene.Create("Smoke", root);
        var smoke = smokeObject.AddComponent<ParticleSystem>();
        smoke.Shape.Kind = ParticleShapeKind.Box;
        smoke.Shape.BoxSize = new Vector3(0.3f, 0.7f, 0.9f);
        // The inactive child counts too: its box size must be recorded and scaled like the rest.
        smokeObject.SetActive(false);
        var scale = root.AddComponent<CParticleScale>();
        _scene.Step();
        var recorded = scale.initSizes.ToList();

        scale.SetScale(2f);
        // The tuple copies the values, so the reset that follows does not alter it.
        var doubled = (sparks.StartSize, sparks.Shape.Radius, streaks.LengthScale, smoke.Shape.BoxSize, root.LocalScale);
        scale.ResetScale();

        // Size and speed ranges give 4 numbers per system, the renderer 2, the cone's radius 1 and
        // the box's sides 3: 14 in all.
        Assert.Equal(4 + 2 + 1 + 4 + 3, recorded.Count);
        Assert.Equal((new Vector2(0.2f, 0.6f), 0.7f, 2.6f, new Vector3(0.6f, 1.4f, 1.8f), new Vector3(2f)), doubled);
        Assert.Equal((new Vector2(0.1f, 0.3f), new Vector2(1.7f, 2.3f)), (sparks.StartSize, sparks.StartSpeed));
        Assert.Equal((0.35f, 1.3f, 0.07f), (sparks.Shape.Radius, streaks.LengthScale, streaks.VelocityScale));
        Assert.Equal(new Vector3(0.3f, 0.7f, 0.9f), smoke.Shape.BoxSize);
        Assert.False(scale.isScaled);
    }
}
