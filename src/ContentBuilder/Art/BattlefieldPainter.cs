using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// The layers of a battle's background, painted soft behind the crisp figures: a dusk sky with the moon and layered
/// misty ridges; the horizon's buildings and trees as dark shapes with warm windows and a moonlit edge; the ground
/// where the fight is, hazy far off and darker near; and a soft band of fog for particles to drift.
/// </summary>
internal sealed class BattlefieldPainter : Painter<BattlefieldStyle>
{
    public override string Name => "battlefield";

    protected override void Paint(SKCanvas canvas, ArtFrame frame, BattlefieldStyle style)
    {
        var size = new SKSize(frame.Width, frame.Height);
        switch (style.Part)
        {
            case "sky":
                BattlefieldSky.Paint(canvas, size, style);
                break;
            case "back":
                BattlefieldHorizon.Paint(canvas, size, style);
                break;
            case "ground":
                BattlefieldGround.Paint(canvas, size, style);
                break;
            case "fog":
                using (var fog = new SKPaint
                {
                    IsAntialias = true,
                    Color = style.Fog,
                    MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size.Height * 0.18f),
                })
                {
                    canvas.DrawOval(new SKRect(size.Width * 0.12f, size.Height * 0.3f, size.Width * 0.88f, size.Height * 0.7f), fog);
                }

                break;
            default:
                throw new RecipeException($"A battlefield has no part '{style.Part}'; it has sky, back, ground and fog.");
        }
    }
}
