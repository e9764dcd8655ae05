/*
 * Checks the quads a particle renderer hands to the world for drawing. Each test sets up a
 * particle system that emits a single burst with fixed values, steps the bench once and compares
 * the quads it collected. The expected numbers rest on the bench's view: 72 pixels to a unit, with
 * the world's origin at (640, 360).
 */
using System.Numerics;
using Morrowfenwick.Engine.Particles;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Tests.Rendering;

namespace Morrowfenwick.Engine.Tests.Particles;

public sealed class ParticleRendererTests : IDisposable
{
    private readonly WorldBench _bench = new();

    public void Dispose() => _bench.Dispose();

    [Fact]
    public void EachLiveParticleIsAQuadOfItsSizeColourAndTurnInTheSpriteOfItsTile()
    {
        var node = _bench.Object("Sparks", new Vector3(1f, 0f, 0f));
        node.LocalScale = new Vector3(2f, 2f, 1f);
        var system = node.AddComponent<ParticleSystem>();
        // No steady emission, so the burst's particles are the only ones.
        system.EmissionRate = 0f;
        system.Bursts = [new ParticleBurst(0f, 2)];
        system.StartSpeed = Vector2.Zero;
        system.StartSize = new Vector2(0.5f, 0.5f);
        // The two parts are the ends of a range; making them equal takes chance out of the result.
        system.StartRotation = new Vector2(30f, 30f);
        system.StartColor = new Color(1f, 0.5f, 0f);
        system.TextureSheet = new TextureSheetAnimation { Enabled = true, TilesX = 2, TilesY = 1 };
        var renderer = node.AddComponent<ParticleRenderer>();
        renderer.Sprite = new Sprite("sheet", Texture.Solid("atlas", Color.White), new PixelRect(100, 20, 64, 32), new Vector2(0.5f, 0.5f));
        renderer.Blend = BlendMode.Additive;

        _bench.Step();

        Assert.Equal(2, _bench.World.Count);
        var quad = _bench.World[0];
        // The node stands one unit to the right, which is 72 pixels, and without speed the
        // particles stay there.
        Assert.Equal(new Vector2(640f + 72f, 360f), quad.Position);
        // Size 0.5 times the node's scale of 2 is one unit, or 72 pixels.
        Assert.Equal(new Vector2(72f, 72f), quad.Size);
        Assert.Equal(30f, quad.RotationDegrees);
        Assert.Equal(new Color(1f, 0.5f, 0f), quad.Tint);
        // Two tiles across a region 64 wide make each 32; the first tile starts at the region's
        // own corner, not at that of the texture.
        Assert.Equal(new PixelRect(100, 20, 32, 32), quad.Source);
        Assert.Equal(BlendMode.Additive, quad.Blend);
    }

    [Fact]
    public void AStretchedParticleLiesAlongItsMotion()
    {
        var system = _bench.Object("Rain", Vector3.Zero).AddComponent<ParticleSystem>();
        system.EmissionRate = 0f;
        system.Bursts = [new ParticleBurst(0f, 1)];
        system.Shape.Kind = ParticleShapeKind.Box;
        // A box without extent leaves a single point to start from.
        system.Shape.BoxSize = Vector3.Zero;
        system.StartSpeed = new Vector2(2f, 2f);
        system.StartSize = new Vector2(0.25f, 0.25f);
        var renderer = system.Owner.AddComponent<ParticleRenderer>();
        renderer.RenderMode = ParticleRenderMode.Stretched;
        renderer.LengthScale = 2f;
        renderer.VelocityScale = 0.5f;

        _bench.Step();

        var quad = Assert.Single(_bench.World);
        // The length is size times length scale (0.25 * 2 = 0.5) plus speed times velocity scale
        // (2 * 0.5 = 1), so 1.5 units or 108 pixels. The width stays 0.25 units, 18 pixels.
        Assert.Equal(new Vector2((0.5f + 1f) * 72f, 18f), quad.Size);
        Assert.Equal(-90f, quad.RotationDegrees, 3);
        // No sprite was set, so the quad is drawn without a texture.
        Assert.Null(quad.Texture);
    }
}
