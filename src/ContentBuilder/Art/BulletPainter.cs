/*
 * Draws one frame of a projectile as either an arrow or an orb, with measures taken as fractions
 * of the frame's width and height. The frame's phase becomes an angle that drives the motion: the
 * feathers' flutter, or the orb's wisps, glow and swirl. Parts are drawn from back to front, so
 * the trail goes down first and the solid body covers its near end.
 */
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// Shots in flight, drawn pointing right with the pivot at their middle: an arrow with a streak behind it, or an orb
/// whose light shimmers over the frames, trailing wisps.
/// </summary>
internal sealed class BulletPainter : Painter<BulletStyle>
{
    public override string Name => "bullet";

    protected override void Paint(SKCanvas canvas, ArtFrame frame, BulletStyle style)
    {
        var (w, h) = ((float)frame.Width, (float)frame.Height);
        // The angle is used only in sines and as an arc's start, so phases 0 and 1 give the same
        // picture and the clip loops without a jump.
        var turn = frame.Phase * 2f * MathF.PI;
        // Only the exact text "orb" selects the orb; other kinds, misspelt ones included, are
        // drawn as an arrow.
        if (style.Kind == "orb")
        {
            DrawOrb(canvas, w, h, turn, style);
        }
        else
        {
            DrawArrow(canvas, w, h, turn, style);
        }
    }

    private static void DrawArrow(SKCanvas canvas, float w, float h, float turn, BulletStyle style)
    {
        var mid = h / 2f;
        // Both gradient ends share the trail's colour and differ only in alpha, so the streak
        // fades out to the left without shifting hue.
        using var streak = new SKPaint
        {
            IsAntialias = true,
            StrokeCap = SKStrokeCap.Round,
            StrokeWidth = h * 0.22f,
            Style = SKPaintStyle.Stroke,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0f, mid), new SKPoint(w * 0.5f, mid),
                [style.Trail.WithAlpha(0), style.Trail], SKShaderTileMode.Clamp),
        };
        canvas.DrawLine(w * 0.02f, mid, w * 0.5f, mid, streak);
        Ink.Limb(canvas, new SKPoint(w * 0.22f, mid), new SKPoint(w * 0.82f, mid), h * 0.13f, style.Shaft, style.Outline, style.Core);
        using var head = new SKPathBuilder();
        head.MoveTo(w * 0.98f, mid);
        head.LineTo(w * 0.78f, mid - (h * 0.26f));
        // The notch at 0.82w meets the end of the shaft, while the barbs reach back past it to
        // 0.78w.
        head.LineTo(w * 0.82f, mid);
        head.LineTo(w * 0.78f, mid + (h * 0.26f));
        head.Close();
        using var tip = head.Detach();
        Ink.Shape(canvas, tip, style.Head, style.Outline, style.Core, 1f);
        var flutter = MathF.Sin(turn) * h * 0.04f;
        foreach (var side in new[] { -1f, 1f })
        {
            using var feather = new SKPathBuilder();
            feather.MoveTo(w * 0.3f, mid);
            // Multiplying by side mirrors the flutter too, so both feathers spread and close
            // together, reaching between 0.3h and 0.38h from the middle.
            feather.LineTo(w * 0.2f, mid + (side * ((h * 0.34f) + flutter)));
            feather.LineTo(w * 0.12f, mid + (side * ((h * 0.3f) + flutter)));
            feather.LineTo(w * 0.2f, mid);
            feather.Close();
            using var path = feather.Detach();
            Ink.Shape(canvas, path, style.Fletching, style.Outline, null, 0.8f);
        }
    }

    private static void DrawOrb(SKCanvas canvas, float w, float h, float turn, BulletStyle style)
    {
        var centre = new SKPoint(w * 0.64f, h / 2f);
        var r = h * 0.26f;
        for (var i = 0; i < 3; i++)
        {
            using var builder = new SKPathBuilder();
            // Offsets of 2.1 radians, about a third of a turn, keep the three wisps from waving in
            // step.
            var wave = MathF.Sin(turn + (i * 2.1f)) * h * 0.1f;
            builder.MoveTo(centre);
            // The factor (i - 1) is -1, 0 or 1 and fans the wisps out. Its sign differs between
            // the first control point and the end, so the outer wisps cross the middle line on
            // their way.
            builder.CubicTo(
                centre + new SKPoint(-w * 0.2f, wave - (h * 0.12f * (i - 1))),
                centre + new SKPoint(-w * 0.38f, -wave),
                new SKPoint(w * 0.04f, centre.Y + (wave * 0.6f) + (h * 0.1f * (i - 1))));
            using var path = builder.Detach();
            using var paint = Ink.Stroke(Ink.Scaled(style.Trail, 0.9f - (i * 0.25f)), r * (0.9f - (i * 0.2f)));
            canvas.DrawPath(path, paint);
        }

        var pulse = 1f + (0.1f * MathF.Sin(turn));
        Ink.Glow(canvas, centre, r * 2.1f * pulse, style.Glow);
        using var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(centre + new SKPoint(-r * 0.2f, -r * 0.2f), r * 1.1f,
                [SKColors.White, style.Core, style.Glow], [0f, 0.35f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(centre, r, body);
        using var swirl = Ink.Stroke(Ink.Scaled(SKColors.White, 0.6f), r * 0.14f);
        // Skia takes arc angles in degrees, so the radians are converted back; the arc makes one
        // full round per clip.
        var start = turn * (180f / MathF.PI);
        canvas.DrawArc(new SKRect(centre.X - (r * 0.65f), centre.Y - (r * 0.65f), centre.X + (r * 0.65f), centre.Y + (r * 0.65f)), start, 110f, false, swirl);
    }
}
