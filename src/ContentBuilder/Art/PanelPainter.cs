/*
 * Paints a panel skin from the outside in: a shadow around the shape, the fill with its sheen and
 * inner glow, the trim with a thin line inside it, and optional studs last, on top of the trim.
 * Paint insets one rectangle from the frame, and the other methods derive their geometry from it,
 * so the layers stay aligned when Inset, Radius or TrimWidth change.
 */
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// A UI panel skin meant for nine-slice drawing: everything that is not uniform along an edge (the rounded
/// corners, the studs, the top sheen) lies within the corners, so the skin stretches to any size cleanly.
/// </summary>
internal sealed class PanelPainter : Painter<PanelStyle>
{
    public override string Name => "panel";

    protected override void Paint(SKCanvas canvas, ArtFrame frame, PanelStyle style)
    {
        var outer = new SKRect(style.Inset, style.Inset, frame.Width - style.Inset, frame.Height - style.Inset);
        var shape = new SKRoundRect(outer, style.Radius);
        DrawShadow(canvas, shape, style);
        DrawFill(canvas, shape, outer, style);
        DrawTrim(canvas, outer, style);
        if (style.Studs)
        {
            DrawStuds(canvas, outer, style);
        }
    }

    /// <summary>A soft shadow that falls outside the panel only, so the translucent fill stays clear.</summary>
    private static void DrawShadow(SKCanvas canvas, SKRoundRect shape, PanelStyle style)
    {
        canvas.Save();
        canvas.ClipRoundRect(shape, SKClipOperation.Difference, antialias: true);
        using var shadow = new SKPaint
        {
            IsAntialias = true,
            Color = style.Shadow,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.5f, style.Inset * 0.5f)),
        };
        // The rectangle is a struct, so this is a copy: moving it down a pixel shifts the shadow
        // but not the shape that clips it.
        var below = shape.Rect;
        below.Offset(0f, 1f);
        canvas.DrawRoundRect(below, style.Radius, style.Radius, shadow);
        canvas.Restore();
    }

    private static void DrawFill(SKCanvas canvas, SKRoundRect shape, SKRect outer, PanelStyle style)
    {
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(
                new SKPoint(0f, outer.Top), new SKPoint(0f, outer.Bottom), [style.FillTop, style.FillBottom], SKShaderTileMode.Clamp),
        };
        canvas.DrawRoundRect(shape, fill);

        canvas.Save();
        canvas.ClipRoundRect(shape, SKClipOperation.Intersect, antialias: true);
        // Fades out 1.4 radii below the panel's top, 19.6 pixels by default. With the inset of 5,
        // a nine-slice border needs a top of at least 24.6 pixels to keep the sheen from
        // stretching.
        using var sheen = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(
                new SKPoint(0f, outer.Top), new SKPoint(0f, outer.Top + (style.Radius * 1.4f)),
                [new SKColor(0xFF, 0xF0, 0xD0, 0x1C), SKColors.Transparent], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(outer, sheen);
        // The stroke is centred on the panel's edge and the clip, still in force, cuts off its
        // outer half. By default 3 of its 6 pixels lie inside, softened by the blur.
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = style.TrimWidth * 3f,
            Color = style.Glow,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, style.TrimWidth * 1.5f),
        };
        canvas.DrawRoundRect(shape, glow);
        canvas.Restore();
    }

    /// <summary>The trim is lit from above: bright gold along the top, a deeper gold below.</summary>
    private static void DrawTrim(SKCanvas canvas, SKRect outer, PanelStyle style)
    {
        var half = style.TrimWidth / 2f;
        // Moving in by half the stroke puts the trim's outer side exactly on the panel's edge: a
        // width of 2 covers the outermost 2 pixels. The radius shrinks by the same half, which
        // keeps the curves concentric.
        var trim = SKRect.Inflate(outer, -half, -half);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = style.TrimWidth,
            Shader = SKShader.CreateLinearGradient(
                new SKPoint(0f, outer.Top), new SKPoint(0f, outer.Bottom),
                [style.TrimLight, style.Trim, Darker(style.Trim, 0.72f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawRoundRect(trim, style.Radius - half, style.Radius - half, paint);

        var gap = style.TrimWidth + 3f;
        // Leaves 3 pixels between the trim and this line. The extra half centres the one-pixel
        // stroke on a pixel row when the edges are whole numbers, so it stays crisp; by default it
        // covers the sixth pixel in from the edge.
        var inner = SKRect.Inflate(outer, -gap - 0.5f, -gap - 0.5f);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1f, Color = style.InnerLine };
        var radius = Math.Max(0f, style.Radius - gap);
        canvas.DrawRoundRect(inner, radius, radius, line);
    }

    /// <summary>A small diamond on each corner's curve, where the trim turns.</summary>
    private static void DrawStuds(SKCanvas canvas, SKRect outer, PanelStyle style)
    {
        var half = style.TrimWidth / 2f;
        var arc = style.Radius - half;
        // Distance from the straight sides of the trim's centre line to the middle of its corner
        // arc, which lies at 45 degrees: radius minus radius times √0.5. By default the arc is 13,
        // so the offset is about 3.8 and the top-left stud sits at about 9.8 on both axes.
        var offset = arc * (1f - MathF.Sqrt(0.5f));
        var size = style.TrimWidth + 1.8f;
        using var fill = new SKPaint { IsAntialias = true, Color = style.TrimLight };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1f, Color = Darker(style.Trim, 0.45f) };
        var left = outer.Left + half + offset;
        var right = outer.Right - half - offset;
        var top = outer.Top + half + offset;
        var bottom = outer.Bottom - half - offset;
        foreach (var (x, y) in new[] { (left, top), (right, top), (left, bottom), (right, bottom) })
        {
            using var builder = new SKPathBuilder();
            builder.MoveTo(x, y - size);
            builder.LineTo(x + size, y);
            builder.LineTo(x, y + size);
            builder.LineTo(x - size, y);
            builder.Close();
            using var diamond = builder.Detach();
            // The fill goes second and covers the stroke's inner half, leaving a half-pixel dark
            // rim.
            canvas.DrawPath(diamond, edge);
            canvas.DrawPath(diamond, fill);
        }
    }

    private static SKColor Darker(SKColor color, float factor) =>
        new((byte)(color.Red * factor), (byte)(color.Green * factor), (byte)(color.Blue * factor), color.Alpha);
}
