using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// A rounded button skin for nine-slice drawing, in a raised and a pressed look. Everything that is not uniform
/// along an edge (the rounded corners) lies within the corners; the gradient runs top to bottom only, so the
/// skin stretches sideways cleanly.
/// </summary>
internal sealed class ButtonPainter : Painter<ButtonStyle>
{
    /// <summary>How far the pressed body sits below the raised one, in pixels.</summary>
    private const float PressDepth = 2f;

    public override string Name => "button";

    protected override void Paint(SKCanvas canvas, ArtFrame frame, ButtonStyle style)
    {
        var body = new SKRect(style.Inset, style.Inset - PressDepth, frame.Width - style.Inset, frame.Height - style.Inset - PressDepth);
        if (style.Pressed)
        {
            body.Offset(0f, PressDepth);
        }
        else
        {
            DrawShadow(canvas, body, style);
        }

        var shape = new SKRoundRect(body, style.Radius);
        var shade = style.Pressed ? 0.82f : 1f;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(
                new SKPoint(0f, body.Top), new SKPoint(0f, body.Bottom),
                [ArtColors.Scaled(style.FillTop, shade), ArtColors.Scaled(style.FillBottom, shade)], SKShaderTileMode.Clamp),
        };
        canvas.DrawRoundRect(shape, fill);

        canvas.Save();
        canvas.ClipRoundRect(shape, SKClipOperation.Intersect, antialias: true);
        if (style.Pressed)
        {
            DrawInnerShade(canvas, body, style);
        }
        else
        {
            DrawSheen(canvas, body, style);
        }

        canvas.Restore();
        DrawEdge(canvas, body, style);
    }

    private static void DrawShadow(SKCanvas canvas, SKRect body, ButtonStyle style)
    {
        using var shadow = new SKPaint
        {
            IsAntialias = true,
            Color = style.Shadow,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.5f, style.Inset * 0.45f)),
        };
        var below = body;
        below.Offset(0f, PressDepth);
        canvas.DrawRoundRect(below, style.Radius, style.Radius, shadow);
    }

    /// <summary>The upper half catches the light: a soft band that fades out towards the middle.</summary>
    private static void DrawSheen(SKCanvas canvas, SKRect body, ButtonStyle style)
    {
        using var sheen = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(
                new SKPoint(0f, body.Top), new SKPoint(0f, body.MidY),
                [style.Highlight.WithAlpha((byte)(style.Highlight.Alpha / 3)), SKColors.Transparent], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(body, sheen);
    }

    /// <summary>Pushed in, the body's top lies in the shade of the rim.</summary>
    private static void DrawInnerShade(SKCanvas canvas, SKRect body, ButtonStyle style)
    {
        using var shade = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(
                new SKPoint(0f, body.Top), new SKPoint(0f, body.Top + (style.Radius * 0.8f)),
                [style.Shadow.WithAlpha((byte)(style.Shadow.Alpha * 0.7f)), SKColors.Transparent], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(body, shade);
    }

    private static void DrawEdge(SKCanvas canvas, SKRect body, ButtonStyle style)
    {
        var half = style.EdgeWidth / 2f;
        var rim = SKRect.Inflate(body, -half, -half);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = style.EdgeWidth, Color = style.Edge };
        canvas.DrawRoundRect(rim, style.Radius - half, style.Radius - half, edge);
        if (style.Pressed)
        {
            return;
        }

        // A light line along the top, inside the rim, ending where the corners turn down.
        using var light = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1f, Color = style.Highlight };
        var y = body.Top + style.EdgeWidth + 0.5f;
        canvas.DrawLine(body.Left + style.Radius, y, body.Right - style.Radius, y, light);
    }
}
