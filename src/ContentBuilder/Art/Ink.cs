using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// The strokes the battle's painters share: limbs and shapes with a dark outline and a soft rim of light on the side
/// the moon is (up and behind a figure that faces left), glows and colour blends.
/// </summary>
internal static class Ink
{
    /// <summary>The light comes from up and to the right: figures face left, so it rims their backs.</summary>
    public static readonly SKPoint LightDirection = Normalize(new SKPoint(0.6f, -0.8f));

    /// <summary>A limb from <paramref name="from"/> to <paramref name="to"/>: outline, fill and a rim on the lit side.</summary>
    public static void Limb(SKCanvas canvas, SKPoint from, SKPoint to, float width, SKColor fill, SKColor outline, SKColor rim)
    {
        using var edge = Stroke(outline, width + 3f);
        canvas.DrawLine(from, to, edge);
        using var body = Stroke(fill, width);
        canvas.DrawLine(from, to, body);
        var along = Normalize(to - from);
        var across = new SKPoint(-along.Y, along.X);
        if ((across.X * LightDirection.X) + (across.Y * LightDirection.Y) < 0f)
        {
            across = new SKPoint(-across.X, -across.Y);
        }

        var shift = new SKPoint(across.X * width * 0.28f, across.Y * width * 0.28f);
        using var light = Stroke(rim.WithAlpha((byte)(rim.Alpha * 0.55f)), MathF.Max(1f, width * 0.3f));
        canvas.DrawLine(from + shift, to + shift, light);
    }

    /// <summary>A filled shape with an outline and, when given, a rim of light along its lit edge.</summary>
    public static void Shape(SKCanvas canvas, SKPath path, SKColor fill, SKColor outline, SKColor? rim = null, float outlineWidth = 2f)
    {
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outlineWidth * 2f, Color = outline, StrokeJoin = SKStrokeJoin.Round };
        canvas.DrawPath(path, edge);
        using var body = new SKPaint { IsAntialias = true, Color = fill };
        canvas.DrawPath(path, body);
        if (rim is { } light)
        {
            RimLight(canvas, path, light, outlineWidth * 1.6f);
        }
    }

    /// <summary>A filled shape shaded from <paramref name="top"/> to <paramref name="bottom"/> across its height, outlined.</summary>
    public static void ShadedShape(SKCanvas canvas, SKPath path, SKColor top, SKColor bottom, SKColor outline, SKColor? rim = null, float outlineWidth = 2f)
    {
        var bounds = path.Bounds;
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outlineWidth * 2f, Color = outline, StrokeJoin = SKStrokeJoin.Round };
        canvas.DrawPath(path, edge);
        using var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(
                new SKPoint(bounds.MidX, bounds.Top), new SKPoint(bounds.MidX, bounds.Bottom), [top, bottom], SKShaderTileMode.Clamp),
        };
        canvas.DrawPath(path, body);
        if (rim is { } light)
        {
            RimLight(canvas, path, light, outlineWidth * 1.6f);
        }
    }

    /// <summary>A light band inside the shape's edge on the lit side: the shape shifted away from the light cuts it out.</summary>
    public static void RimLight(SKCanvas canvas, SKPath path, SKColor light, float width)
    {
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, antialias: true);
        using var shifted = new SKPath(path);
        shifted.Transform(SKMatrix.CreateTranslation(LightDirection.X * width, LightDirection.Y * width));
        canvas.ClipPath(shifted, SKClipOperation.Difference, antialias: true);
        using var paint = new SKPaint { IsAntialias = true, Color = light.WithAlpha((byte)(light.Alpha * 0.6f)) };
        canvas.DrawRect(path.Bounds, paint);
        canvas.Restore();
    }

    /// <summary>A soft round glow fading out from its colour at the centre.</summary>
    public static void Glow(SKCanvas canvas, SKPoint center, float radius, SKColor color)
    {
        if (radius <= 0f)
        {
            return;
        }

        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(center, radius, [color, color.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(center, radius, paint);
    }

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
        Color = color,
    };

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color };

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + ((b.Red - a.Red) * t)),
            (byte)MathF.Round(a.Green + ((b.Green - a.Green) * t)),
            (byte)MathF.Round(a.Blue + ((b.Blue - a.Blue) * t)),
            (byte)MathF.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));
    }

    public static SKColor Darker(SKColor color, float factor) =>
        new((byte)(color.Red * factor), (byte)(color.Green * factor), (byte)(color.Blue * factor), color.Alpha);

    public static SKColor Scaled(SKColor color, float alpha) => color.WithAlpha((byte)Math.Clamp(color.Alpha * alpha, 0f, 255f));

    /// <summary>The point at <paramref name="length"/> from <paramref name="from"/> at an angle in degrees: 0 straight down, positive turning forward (to the left).</summary>
    public static SKPoint Toward(SKPoint from, float degrees, float length)
    {
        var radians = degrees * (MathF.PI / 180f);
        return new SKPoint(from.X - (MathF.Sin(radians) * length), from.Y + (MathF.Cos(radians) * length));
    }

    /// <summary>A fixed pseudo-random number in [0, 1) for a seed, the same on every machine.</summary>
    public static float Hash(int seed)
    {
        var x = (uint)seed * 0x9E3779B1u;
        x ^= x >> 15;
        x *= 0x85EBCA77u;
        x ^= x >> 13;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    private static SKPoint Normalize(SKPoint v)
    {
        var length = MathF.Sqrt((v.X * v.X) + (v.Y * v.Y));
        return length > 0f ? new SKPoint(v.X / length, v.Y / length) : new SKPoint(0f, 1f);
    }
}
