using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Particles;

/// <summary>
/// Draws the live particles of the <see cref="ParticleSystem"/> on its object in the world, each a quad of its
/// sprite (or the whole texture, or a plain square without either), in its colour, sorted with the sprites.
/// </summary>
public sealed class ParticleRenderer : Component, IWorldDrawable
{
    private ParticleSystem? _system;
    private long _order;

    /// <summary>The picture of a particle: a sprite of an atlas; templates name it by asset reference.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>A whole texture as the picture, when there is no sprite; a texture sheet divides it into tiles.</summary>
    public Texture? Texture { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Of a stretched particle: its length as a multiple of its size.</summary>
    public float LengthScale { get; set; } = 2f;

    /// <summary>Of a stretched particle: length added per unit a second of its speed.</summary>
    public float VelocityScale { get; set; }

    /// <summary>The sorting layer's value (<see cref="SortingLayers"/>).</summary>
    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    long IWorldDrawable.EnableOrder => _order;

    void IWorldDrawable.Emit(in WorldView view, List<DrawCommand> into)
    {
        _system ??= GetComponent<ParticleSystem>();
        if (_system is not { IsActiveAndEnabled: true } system || system.ParticleCount == 0)
        {
            return;
        }

        var local = system.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? Owner.LocalToWorld : Matrix4x4.Identity;
        var sizeScale = system.SizeScale;
        var sheet = system.TextureSheet;
        var texture = Sprite?.Texture ?? Texture;
        foreach (ref readonly var particle in system.Live)
        {
            var position = local ? Vector3.Transform(particle.Position, toWorld) : particle.Position;
            var size = particle.Size * sizeScale;
            var velocity = local ? Vector3.TransformNormal(particle.Velocity, toWorld) : particle.Velocity;
            var (extent, rotation) = Shape(size, velocity, particle.Rotation);
            if (!(particle.Color.A > 0f) || !view.Sees(new Vector2(position.X, position.Y), extent))
            {
                continue;
            }

            into.Add(new DrawCommand
            {
                Kind = DrawKind.Quad,
                Position = view.ToScreen(position),
                Size = extent * view.PixelsPerUnit,
                Origin = new Vector2(0.5f, 0.5f),
                RotationDegrees = rotation,
                Tint = particle.Color,
                Texture = texture,
                Source = texture is null ? default : SourceOf(texture, sheet.UvRect(particle)),
                Fill = 1f,
                Blend = Blend,
            });
        }
    }

    protected internal override void OnEnabled() => _order = Host.Renderer.AddDrawable(this);

    protected internal override void OnDisabled() => Host.Renderer.RemoveDrawable(this);

    /// <summary>The quad's size in world units and its clockwise turn on the screen.</summary>
    private (Vector2 Extent, float Rotation) Shape(float size, Vector3 velocity, float rotation)
    {
        if (RenderMode == ParticleRenderMode.Billboard)
        {
            return (new Vector2(size, size), rotation);
        }

        var speed = new Vector2(velocity.X, velocity.Y).Length();
        var length = (size * LengthScale) + (speed * VelocityScale);
        var heading = speed > 0f ? MathF.Atan2(velocity.Y, velocity.X) * (180f / MathF.PI) : 0f;
        return (new Vector2(length, size), -heading);
    }

    /// <summary>The pixels of a share rectangle (v up) inside the sprite's region or the whole texture.</summary>
    private PixelRect SourceOf(Texture texture, Vector4 uv)
    {
        var region = Sprite?.Region ?? new PixelRect(0, 0, texture.Width, texture.Height);
        var left = region.X + (uv.X * region.Width);
        var right = region.X + (uv.Z * region.Width);
        var top = region.Y + ((1f - uv.W) * region.Height);
        var bottom = region.Y + ((1f - uv.Y) * region.Height);
        var x = (int)MathF.Round(left);
        var y = (int)MathF.Round(top);
        return new PixelRect(x, y, (int)MathF.Round(right) - x, (int)MathF.Round(bottom) - y);
    }
}
