using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>The fill of a health bar: a rounded white bar shaded to grey at its bottom with a bright sheen above, for the image to tint.</summary>
internal sealed class HudBarPainter : Painter<HudBarStyle>
{
    public override string Name => "hud-bar";

    protected override void Paint(SKCanvas canvas, ArtFrame frame, HudBarStyle style)
    {
        var rect = new SKRect(0f, 0f, frame.Width, frame.Height);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0f, 0f), new SKPoint(0f, frame.Height), [style.Fill, style.Shade], SKShaderTileMode.Clamp),
        };
        canvas.DrawRoundRect(rect, style.Radius, style.Radius, fill);
        using var sheen = Ink.Fill(style.Sheen);
        canvas.DrawRoundRect(new SKRect(style.Radius * 0.6f, frame.Height * 0.12f, frame.Width - (style.Radius * 0.6f), frame.Height * 0.4f), style.Radius * 0.5f, style.Radius * 0.5f, sheen);
    }
}
