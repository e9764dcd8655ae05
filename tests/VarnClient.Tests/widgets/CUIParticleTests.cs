/*
 * Steps a ClientScene and reads the frame it produced to check that CUIParticle turns a
 * ParticleSystem's particles into UI quads while the system's own renderer is off. The second test
 * adds the component to an object with no ParticleSystem and expects it to disable itself. xUnit
 * builds a new instance per test, so each one gets its own scene and releases it in Dispose.
 */
using System.Numerics;
using Morrowfenwick.Engine.Particles;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;

namespace VarnClient.Tests.Widgets;

public sealed class CUIParticleTests : IDisposable
{
    private readonly ClientScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheParticlesAreDrawnInTheUiAsQuadsAndTheSystemDrawsNothingOfItsOwn()
    {
        var canvas = _scene.Host.Scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var node = _scene.Host.Scene.Create("Stars", canvas);
        // The node stays inactive while it is put together, so the components have their settings
        // by the time it is activated below.
        node.SetActive(false);
        node.AddComponent<UiRect>();
        var system = node.AddComponent<ParticleSystem>();
        system.EmissionRate = 0f;
        system.Bursts = [new ParticleBurst(0f, 3)];
        system.StartSize = new Vector2(10f, 10f);
        system.StartLifetime = new Vector2(5f, 5f);
        // Two tiles across an 8×4 texture make each tile 4×4, which is why the quads' source is
        // (0, 0, 4, 4).
        system.TextureSheet = new TextureSheetAnimation { Enabled = true, TilesX = 2 };
        var graphic = node.AddComponent<CUIParticle>();
        graphic.particleTexture = new Texture("stars", 8, 4, new byte[8 * 4 * 4]);
        node.SetActive(true);
        // Stopped game time does not stop UI particles: they run on unscaled time.
        _scene.Host.Time.TimeScale = 0f;

        _scene.Step(2);

        Assert.Equal(3, _scene.Host.Frame.Ui.Count);
        Assert.All(_scene.Host.Frame.Ui, quad => Assert.Equal(new PixelRect(0, 0, 4, 4), quad.Source));
        Assert.Empty(_scene.Host.Frame.World);
        Assert.False(node.GetComponent<ParticleRenderer>()!.Enabled);
        Assert.Equal(ParticleScalingMode.Local, system.ScalingMode);
    }

    [Fact]
    public void WithoutAParticleSystemTheGraphicSwitchesItselfOff()
    {
        var node = _scene.Host.Scene.Create("Stars");
        var graphic = node.AddComponent<CUIParticle>();

        Assert.False(graphic.Enabled);
    }
}
