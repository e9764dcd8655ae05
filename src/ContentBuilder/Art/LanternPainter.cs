/*
 * Draws one frame of a lantern in layers from back to front: glow, hanger, glass, flame, bars,
 * then cap and base. Paint turns the frame's phase and the style's Flicker into a height, a lean
 * and a brightness and hands them to the layers, whose shapes otherwise have fixed places on one
 * grid. No state is kept between frames, so they can be drawn in any order.
 */
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// A small hanging lantern whose flame flickers over a clip's frames: the flame's height, lean and glow follow
/// smooth curves of the frame's phase, so any number of frames loops without a jump.
/// </summary>
internal sealed class LanternPainter : Painter<LanternStyle>
{
    public override string Name => "lantern";

    protected override void Paint(SKCanvas canvas, ArtFrame frame, LanternStyle style)
    {
        // Both waves below use a whole multiple of this angle, so phase 0 and phase 1 give the
        // same flame and the loop closes; a factor such as 1.5 would make it jump.
        var turn = 2f * MathF.PI * frame.Phase;
        var height = 1f + (0.12f * style.Flicker * MathF.Sin(turn + 1.2f));
        var lean = 1.6f * style.Flicker * MathF.Sin((2f * turn) + 0.3f);
        // Maps the height's range at Flicker 1, 0.88 to 1.12, onto 0.8 to 1; a still flame
        // (Flicker 0, height 1) gives 0.9. A stronger Flicker leaves that range, for example 0.7
        // to 1.1 at 2.
        var brightness = 0.8f + (0.2f * (height - 0.88f) / 0.24f);

        // The drawing is laid out on a 56×88 grid and scaled to the frame.
        canvas.Scale(frame.Width / 56f, frame.Height / 88f);
        const float X = 28f;
        DrawGlow(canvas, style, brightness);
        DrawHanger(canvas, style);
        DrawGlass(canvas, style, brightness);
        DrawFlame(canvas, style, height, lean);
        DrawBars(canvas, style);
        DrawCapAndBase(canvas, style, X);
    }

    private static void DrawGlow(SKCanvas canvas, LanternStyle style, float brightness)
    {
        // The gradient ends 27 units out at brightness 1 and 26.2 at 0.8, inside the circle of 28
        // it is drawn with, so the light fades out before the circle's edge could show.
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(
                new SKPoint(28f, 44f), 27f * (0.86f + (0.14f * brightness)),
                [Scaled(style.Glow, brightness), style.Glow.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(28f, 44f, 28f, glow);
    }

    private static void DrawHanger(SKCanvas canvas, LanternStyle style)
    {
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.6f, Color = style.MetalEdge };
        canvas.DrawCircle(28f, 5f, 3f, ring);
        canvas.DrawLine(28f, 8f, 28f, 11f, ring);
    }

    private static void DrawGlass(SKCanvas canvas, LanternStyle style, float brightness)
    {
        var body = new SKRect(17f, 20f, 39f, 62f);
        // The hot spot at y 48 lies within the flame, and the darkest tone is reached 22 units
        // out. The top of the glass is 28 units away, so clamping keeps it at that tone.
        using var glass = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(
                new SKPoint(28f, 48f), 22f,
                [Scaled(style.FlameCore.WithAlpha(0xE0), brightness), style.Glass, Darker(style.Glass, 0.55f)],
                [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawRoundRect(body, 4f, 4f, glass);
    }

    private static void DrawFlame(SKCanvas canvas, LanternStyle style, float height, float lean)
    {
        var baseY = 54f;
        // Height 1 puts the tip at y 35, 0.88 at 37.3 and 1.12 at 32.7; the base stays put, so the
        // flame stretches upward only.
        var tipY = baseY - (19f * height);
        using var outer = Teardrop(28f, baseY, 28f + lean, tipY, 5.2f);
        using var halo = new SKPaint
        {
            IsAntialias = true,
            Color = style.Flame.WithAlpha(0xB0),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.8f),
        };
        canvas.DrawPath(outer, halo);
        using var flame = new SKPaint { IsAntialias = true, Color = style.Flame };
        canvas.DrawPath(outer, flame);
        using var inner = Teardrop(28f, baseY - 1f, 28f + (lean * 0.6f), baseY - (11f * height), 2.8f);
        using var core = new SKPaint { IsAntialias = true, Color = style.FlameCore };
        canvas.DrawPath(inner, core);
    }

    private static void DrawBars(SKCanvas canvas, LanternStyle style)
    {
        using var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = style.Metal };
        // Follows the same rectangle as the glass, so the stroke straddles the glass's edge and
        // hides it; change both together.
        canvas.DrawRoundRect(new SKRect(17f, 20f, 39f, 62f), 4f, 4f, frame);
        using var bar = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, Color = style.Metal.WithAlpha(0xC0) };
        canvas.DrawLine(21.5f, 21f, 21.5f, 61f, bar);
        canvas.DrawLine(34.5f, 21f, 34.5f, 61f, bar);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.8f, Color = style.MetalEdge.WithAlpha(0x90) };
        canvas.DrawRoundRect(new SKRect(16f, 19f, 40f, 63f), 5f, 5f, edge);
    }

    private static void DrawCapAndBase(SKCanvas canvas, LanternStyle style, float x)
    {
        using var metal = new SKPaint { IsAntialias = true, Color = style.Metal };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, Color = style.MetalEdge };
        using var cap = Trapezoid(x, 11f, 5f, 20f, 14f);
        canvas.DrawPath(cap, metal);
        canvas.DrawPath(cap, edge);

        using var foot = Trapezoid(x, 62f, 14f, 69f, 8f);
        canvas.DrawPath(foot, metal);
        canvas.DrawPath(foot, edge);
        canvas.DrawCircle(x, 72f, 2.2f, metal);
        canvas.DrawCircle(x, 72f, 2.2f, edge);
    }

    /// <summary>A flat-topped shape centred on x, from a top edge of half-width <paramref name="topHalf"/> to a bottom edge.</summary>
    private static SKPath Trapezoid(float x, float top, float topHalf, float bottom, float bottomHalf)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(x - topHalf, top);
        path.LineTo(x + topHalf, top);
        path.LineTo(x + bottomHalf, bottom);
        path.LineTo(x - bottomHalf, bottom);
        path.Close();
        return path.Detach();
    }

    /// <summary>A flame shape: round at the base, drawn out to a point at the tip.</summary>
    private static SKPath Teardrop(float baseX, float baseY, float tipX, float tipY, float radius)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(tipX, tipY);
        path.CubicTo(baseX + (radius * 0.4f), tipY + ((baseY - tipY) * 0.45f), baseX + radius, baseY - radius, baseX + radius, baseY - (radius * 0.3f));
        // The arc's box is a circle centred 0.3 of the radius above baseY. The sweep starts at its
        // right, exactly where the curve ended, and runs under the base to the left. With radius
        // 5.2 and base 54 the lowest point is about y 57.6.
        path.ArcTo(new SKRect(baseX - radius, baseY - (radius * 1.3f), baseX + radius, baseY + (radius * 0.7f)), 0f, 180f, forceMoveTo: false);
        path.CubicTo(baseX - radius, baseY - radius, baseX - (radius * 0.4f), tipY + ((baseY - tipY) * 0.45f), tipX, tipY);
        path.Close();
        return path.Detach();
    }

    /// <summary>
    /// The clamp keeps a brightness above 1 from overflowing the byte.
    /// </summary>
    private static SKColor Scaled(SKColor color, float alphaFactor) =>
        color.WithAlpha((byte)Math.Clamp(color.Alpha * alphaFactor, 0f, 255f));

    private static SKColor Darker(SKColor color, float factor) =>
        new((byte)(color.Red * factor), (byte)(color.Green * factor), (byte)(color.Blue * factor), color.Alpha);
}
