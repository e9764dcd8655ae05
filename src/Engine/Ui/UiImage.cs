using System.Numerics;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// A sprite, or a plain quad of its colour, over its rectangle: stretched whole, or sliced in nine by the sprite's
/// border. It turns by its object's own angle about the pivot of its rectangle.
/// </summary>
public sealed class UiImage : UiVisual
{
    private float _fillAmount = 1f;
    private float _borderScale = 1f;

    /// <summary>The sprite; templates name it by asset reference.</summary>
    public Sprite? Sprite { get; set; }

    public UiImageMode Mode { get; set; } = UiImageMode.Simple;

    /// <summary>The share shown, from 0 to 1, cut horizontally from the left; clamped. Simple images only.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Reference units per border pixel of a sliced image: 1 keeps the border as wide in units as it is in pixels.</summary>
    public float BorderScale
    {
        get => _borderScale;
        set => _borderScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>Whether a sliced image draws its middle; without it only the frame shows.</summary>
    public bool FillCenter { get; set; } = true;

    internal override void Emit(in UiNode node, List<DrawCommand> into)
    {
        var tint = DrawColor(node.Alpha);
        if (!(tint.A > 0f))
        {
            return;
        }

        if (Mode == UiImageMode.Sliced && Sprite is { Border.IsEmpty: false } sprite)
        {
            EmitSliced(sprite, node, tint, into);
            return;
        }

        into.Add(Turned(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Position = node.Rect.TopLeft,
            Size = node.Rect.Size,
            Origin = Vector2.Zero,
            Tint = tint,
            Texture = Sprite?.Texture,
            Source = Sprite?.Region ?? default,
            Fill = _fillAmount,
        }, node));
    }

    /// <summary>
    /// A quad placed by its top-left corner, turned by the node's angle about the node's pivot: the pivot becomes
    /// the quad's centre of rotation, wherever in (or outside) the quad it lies, so the nine parts of a sliced image
    /// turn as one.
    /// </summary>
    private static DrawCommand Turned(DrawCommand quad, in UiNode node)
    {
        if (node.Angle == 0f || !(quad.Size.X > 0f) || !(quad.Size.Y > 0f))
        {
            return quad;
        }

        var pivot = node.PivotOnScreen;
        return quad with
        {
            Position = pivot,
            Origin = (pivot - quad.Position) / quad.Size,
            RotationDegrees = -node.Angle,
        };
    }

    /// <summary>
    /// Nine quads on whole pixels, so neighbours meet without a seam. A rectangle too small for the border
    /// shrinks the border on that axis, both sides alike.
    /// </summary>
    private void EmitSliced(Sprite sprite, in UiNode node, Color tint, List<DrawCommand> into)
    {
        var rect = node.Rect;
        var region = sprite.Region;
        var border = sprite.Border;
        var scale = _borderScale * node.Scale;
        var (left, right) = Fit(border.Left * scale, border.Right * scale, rect.Width);
        var (top, bottom) = Fit(border.Top * scale, border.Bottom * scale, rect.Height);
        Span<float> xs = [MathF.Round(rect.X), MathF.Round(rect.X + left), MathF.Round(rect.X + rect.Width - right), MathF.Round(rect.X + rect.Width)];
        Span<float> ys = [MathF.Round(rect.Y), MathF.Round(rect.Y + top), MathF.Round(rect.Y + rect.Height - bottom), MathF.Round(rect.Y + rect.Height)];
        Span<int> us = [region.X, region.X + border.Left, region.X + region.Width - border.Right, region.X + region.Width];
        Span<int> vs = [region.Y, region.Y + border.Top, region.Y + region.Height - border.Bottom, region.Y + region.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !FillCenter)
                {
                    continue;
                }

                var size = new Vector2(xs[column + 1] - xs[column], ys[row + 1] - ys[row]);
                var source = new PixelRect(us[column], vs[row], us[column + 1] - us[column], vs[row + 1] - vs[row]);
                if (size.X <= 0f || size.Y <= 0f || source.Width <= 0 || source.Height <= 0)
                {
                    continue;
                }

                into.Add(Turned(new DrawCommand
                {
                    Kind = DrawKind.Quad,
                    Position = new Vector2(xs[column], ys[row]),
                    Size = size,
                    Origin = Vector2.Zero,
                    Tint = tint,
                    Texture = sprite.Texture,
                    Source = source,
                    Fill = 1f,
                }, node));
            }
        }
    }

    private static (float First, float Second) Fit(float first, float second, float available)
    {
        var total = first + second;
        if (total <= available || total <= 0f)
        {
            return (first, second);
        }

        var share = available / total;
        return (first * share, second * share);
    }
}
