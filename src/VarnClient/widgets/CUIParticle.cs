using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Particles;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.Component;

/// <summary>
/// Draws the particle system on its object inside the UI, as quads of this graphic, so particles sort with the
/// panels around them. The system then draws nothing of its own and runs on unscaled time, driven from here.
/// </summary>
public sealed class CUIParticle : UiMeshGraphic
{
    private ParticleSystem? _particleSystem;
    private Particle[] _particles = [];
    private Vector4 _uv = new(0f, 0f, 1f, 1f);
    private TextureSheetAnimation? _textureSheetAnimation;

    /// <summary>The picture of every particle: a whole texture, divided into tiles by a texture sheet animation.</summary>
    public Texture? particleTexture { get; set; }

    /// <summary>The picture of every particle when there is no texture: a sprite of an atlas.</summary>
    public Sprite? particleSprite { get; set; }

    protected override Texture? MeshTexture => particleTexture ?? particleSprite?.Texture;

    /// <summary>Takes the system and silences its own drawing; without a system the graphic switches itself off.</summary>
    protected override void OnCreated()
    {
        if (!Initialize())
        {
            Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        if (_particleSystem is null)
        {
            return;
        }

        _particleSystem.Simulate(Host.Time.UnscaledDeltaTime);
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        if (_particleSystem is not { } system || !Owner.ActiveInHierarchy)
        {
            return;
        }

        var count = system.GetParticles(_particles);
        var world = system.SimulationSpace == ParticleSimulationSpace.World;
        var toLocal = world ? Owner.WorldToLocal : Matrix4x4.Identity;
        var canvasScale = system.ScalingMode == ParticleScalingMode.Shape ? CanvasScale() : 1f;
        for (var i = 0; i < count; i++)
        {
            ref readonly var particle = ref _particles[i];
            var position3 = world ? Vector3.Transform(particle.Position, toLocal) : particle.Position;
            var position = new Vector2(position3.X, position3.Y) / canvasScale;
            var half = particle.Size / 2f;
            var uv = _textureSheetAnimation is { Enabled: true } sheet ? sheet.UvRect(particle) : _uv;
            var turn = -particle.Rotation * (MathF.PI / 180f);
            mesh.AddQuad(position, new Vector2(half, half), turn, uv, particle.Color);
        }
    }

    private bool Initialize()
    {
        _particleSystem = GetComponent<ParticleSystem>();
        if (_particleSystem is null)
        {
            Log.Warning($"CUIParticle on '{Owner.Path}' has no particle system to draw; it is switched off.");
            return false;
        }

        var renderer = GetComponent<ParticleRenderer>() ?? Owner.AddComponent<ParticleRenderer>();
        renderer.Texture = particleTexture;
        renderer.Enabled = false;
        _particleSystem.ScalingMode = ParticleScalingMode.Local;
        _particleSystem.AdvancesItself = false;
        _particles = new Particle[_particleSystem.MaxParticles];
        if (particleTexture is null && particleSprite is { } sprite)
        {
            var texture = sprite.Texture;
            var region = sprite.Region;
            _uv = new Vector4(
                region.X / (float)texture.Width,
                1f - ((region.Y + region.Height) / (float)texture.Height),
                (region.X + region.Width) / (float)texture.Width,
                1f - (region.Y / (float)texture.Height));
        }

        _textureSheetAnimation = _particleSystem.TextureSheet;
        return true;
    }

    private float CanvasScale() => Owner.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
}
