using System.Numerics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>
/// Turns the scene into the frame's draw list: for each camera in depth order the sprites it sees,
/// sorted by sorting layer and order; then every UI canvas; then the overlay labels.
/// </summary>
public sealed class FrameRenderer
{
    private readonly EngineHost _host;
    private readonly HashSet<SpriteRenderer> _sprites = [];
    private readonly List<SpriteRenderer> _sorted = [];
    private readonly List<Camera> _cameras = [];
    private long _enableCounter;

    internal FrameRenderer(EngineHost host)
    {
        _host = host;
    }

    internal List<Camera> Cameras { get; } = [];

    public IReadOnlyCollection<SpriteRenderer> Sprites => _sprites;

    /// <summary>The active camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera =>
        Cameras.FirstOrDefault(static c => c.Owner.Tag == Tags.MainCamera) ?? Cameras.FirstOrDefault();

    public Vector2 ScreenSize => new(_host.Input.ScreenWidth, _host.Input.ScreenHeight);

    internal long AddSprite(SpriteRenderer sprite)
    {
        _sprites.Add(sprite);
        return ++_enableCounter;
    }

    internal void RemoveSprite(SpriteRenderer sprite) => _sprites.Remove(sprite);

    internal void Build(DrawList frame)
    {
        frame.Clear();
        var screen = ScreenSize;
        var cameras = _cameras;
        cameras.Clear();
        cameras.AddRange(Cameras);
        cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        frame.Background = cameras.Count > 0 ? cameras[0].Background : Color.Black;
        if (cameras.Count > 0 && _sprites.Count > 0)
        {
            _sorted.Clear();
            _sorted.AddRange(_sprites);
            _sorted.Sort(static (a, b) =>
            {
                var byLayer = a.SortingLayer.CompareTo(b.SortingLayer);
                if (byLayer != 0)
                {
                    return byLayer;
                }

                var byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
                return byOrder != 0 ? byOrder : a.EnableOrder.CompareTo(b.EnableOrder);
            });
            foreach (var camera in cameras)
            {
                DrawSprites(camera, screen, frame.World);
            }
        }

        UiRenderer.Build(_host, frame);
    }

    private void DrawSprites(Camera camera, Vector2 screen, List<DrawCommand> into)
    {
        var ppu = camera.PixelsPerUnit(screen.Y);
        var eye = camera.Owner.Position;
        var half = camera.HalfExtents(screen);
        foreach (var renderer in _sorted)
        {
            var sprite = renderer.Sprite;
            if (sprite is null || (camera.CullingMask & (1 << renderer.Owner.Layer)) == 0)
            {
                continue;
            }

            var (center, size) = renderer.Bounds;
            var reach = MathF.Max(size.X, size.Y);
            if (MathF.Abs(center.X - eye.X) > half.X + reach || MathF.Abs(center.Y - eye.Y) > half.Y + reach)
            {
                continue;
            }

            var scale = renderer.Owner.LossyScale;
            var position = renderer.Owner.Position;
            var region = sprite.Region;
            var flipX = renderer.FlipX ^ (scale.X < 0f);
            var flipY = renderer.FlipY ^ (scale.Y < 0f);
            into.Add(new DrawCommand
            {
                Kind = DrawKind.Quad,
                Position = new Vector2(
                    ((position.X - eye.X) * ppu) + (screen.X / 2f),
                    (screen.Y / 2f) - ((position.Y - eye.Y) * ppu)),
                Size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu,
                Origin = new Vector2(flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X, flipY ? sprite.Pivot.Y : 1f - sprite.Pivot.Y),
                RotationDegrees = -renderer.Owner.Angle,
                Tint = renderer.Color,
                Texture = sprite.Texture,
                Source = new PixelRect(region.X, region.Y, flipX ? -region.Width : region.Width, flipY ? -region.Height : region.Height),
                Fill = 1f,
            });
        }
    }
}
