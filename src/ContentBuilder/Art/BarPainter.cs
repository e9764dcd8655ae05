using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// A part of a progress bar: the groove it runs in (sliced in nine and stretched) or the fill that runs along it.
/// The fill is cut from its right as it fills, so it is painted at the size it is shown and never stretched.
/// </summary>
internal sealed class BarPainter : Painter<BarStyle>
{
    public override string Name => "bar";

    protected override void Paint(SKCanvas canvas, ArtFrame frame, BarStyle style)
    {
        var body = new SKRect(style.Inset, style.Inset, frame.Width - style.Inset, frame.Height - style.Inset);
        var radius = Math.Min(style.Radius, body.Height / 2f);
        var shape = new SKRoundRect(body, radius);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(
                new SKPoint(0f, body.Top), new SKPoint(0f, body.Bottom), [style.FillTop, style.FillBottom], SKShaderTileMode.Clamp),
        };
        canvas.DrawRoundRect(shape, fill);

        canvas.Save();
        canvas.ClipRoundRect(shape, SKClipOperation.Intersect, antialias: true);
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = style.Groove
                ? SKShader.CreateLinearGradient(
                    new SKPoint(0f, body.Top), new SKPoint(0f, body.MidY), [style.Glow, SKColors.Transparent], SKShaderTileMode.Clamp)
                : SKShader.CreateLinearGradient(
                    new SKPoint(0f, body.Top), new SKPoint(0f, body.Bottom),
                    [SKColors.Transparent, style.Glow, SKColors.Transparent], [0.1f, 0.4f, 0.75f], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(body, glow);
        canvas.Restore();

        if (style.EdgeWidth > 0f)
        {
            var half = style.EdgeWidth / 2f;
            using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = style.EdgeWidth, Color = style.Edge };
            canvas.DrawRoundRect(SKRect.Inflate(body, -half, -half), radius - half, radius - half, edge);
        }
    }
}
