/*
 * Paints the far background of a battle onto the canvas from back to front, so each step covers
 * what came before: gradient, stars, moon, clouds, then three ridges with mist between them.
 * Positions and most sizes are fractions of the canvas, so the scene keeps its layout at other
 * sizes. Stars and clouds are placed by hashing fixed indices, not by a random generator.
 */
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>The sky of a battle background: a dusk gradient, stars, the moon in its halo, soft clouds, and misty ridges below.</summary>
internal static class BattlefieldSky
{
    public static void Paint(SKCanvas canvas, SKSize size, BattlefieldStyle style)
    {
        var (w, h) = (size.Width, size.Height);
        // The last stop is at 0.8, and clamping holds SkyLow from there to the bottom edge.
        using (var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0f, 0f), new SKPoint(0f, h),
                [style.SkyTop, style.SkyMid, style.SkyLow], [0f, 0.5f, 0.8f], SKShaderTileMode.Clamp),
        })
        {
            canvas.DrawRect(new SKRect(0f, 0f, w, h), sky);
        }

        for (var i = 0; i < 90; i++)
        {
            // Three consecutive seeds per star keep the stars' seeds apart: star 0 takes 1 to 3,
            // star 1 takes 4 to 6.
            var at = new SKPoint(Ink.Hash(i * 3 + 1) * w, Ink.Hash(i * 3 + 2) * h * 0.4f);
            var bright = 0.3f + (0.7f * Ink.Hash(i * 3 + 3));
            // Stars fade towards the horizon. With hashes from 0 to 1, Y stays within 0.4h, so the
            // last factor is at least 0.2 and the alpha cannot go negative; a star of full
            // brightness at 0.2h gets 200 * 0.6 = 120.
            using var star = Ink.Fill(new SKColor(0xFF, 0xF8, 0xE8, (byte)(200 * bright * (1f - (at.Y / (h * 0.5f))))));
            canvas.DrawCircle(at, 0.6f + bright, star);
        }

        var moon = new SKPoint(w * 0.74f, h * 0.22f);
        Ink.Glow(canvas, moon, h * 0.5f, Ink.Scaled(style.Moon, 0.3f));
        Ink.Glow(canvas, moon, h * 0.16f, Ink.Scaled(style.Moon, 0.6f));
        using (var disc = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(moon + new SKPoint(-h * 0.015f, -h * 0.015f), h * 0.09f,
                [SKColors.White, style.Moon], SKShaderTileMode.Clamp),
        })
        {
            canvas.DrawCircle(moon, h * 0.085f, disc);
        }

        using (var crater = Ink.Fill(Ink.Scaled(Ink.Darker(style.Moon, 0.85f), 0.5f)))
        {
            canvas.DrawCircle(moon + new SKPoint(h * 0.02f, h * 0.012f), h * 0.014f, crater);
            canvas.DrawCircle(moon + new SKPoint(-h * 0.018f, h * 0.025f), h * 0.009f, crater);
        }

        for (var i = 0; i < 7; i++)
        {
            var centre = new SKPoint(Ink.Hash(i + 200) * w, h * (0.1f + (0.25f * Ink.Hash(i + 300))));
            using var cloud = new SKPaint
            {
                IsAntialias = true,
                Color = Ink.Scaled(Ink.Mix(style.SkyMid, style.Moon, 0.35f), 0.35f),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h * 0.03f),
            };
            canvas.DrawOval(new SKRect(centre.X - (w * 0.12f), centre.Y - (h * 0.025f), centre.X + (w * 0.12f), centre.Y + (h * 0.025f)), cloud);
        }

        for (var layer = 0; layer < 3; layer++)
        {
            var baseY = h * (0.34f + (layer * 0.1f));
            // Dividing by 2f gives weights 0, 0.5 and 1; integer division would give 0, 0 and 1.
            var colour = Ink.Mix(style.RidgeFar, style.RidgeNear, layer / 2f);
            using var builder = new SKPathBuilder();
            builder.MoveTo(0f, h);
            for (var x = 0f; x <= w; x += 8f)
            {
                var u = x / w;
                // Subtracting lifts the crest, since y grows downwards. The layer shifts the two
                // broad waves so the ridges do not run parallel.
                var y = baseY - (h * 0.08f * MathF.Sin((u * 7f) + (layer * 1.7f))) - (h * 0.045f * MathF.Sin((u * 17f) + layer)) - (h * 0.02f * MathF.Sin(u * 41f));
                builder.LineTo(x, y);
            }

            builder.LineTo(w, h);
            builder.Close();
            using var ridge = builder.Detach();
            using var fill = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0f, baseY - (h * 0.1f)), new SKPoint(0f, h),
                    [colour, Ink.Mix(colour, style.SkyLow, 0.35f)], SKShaderTileMode.Clamp),
            };
            canvas.DrawPath(ridge, fill);
            // Three colours without stops are spaced evenly, so the mist peaks at baseY + 0.08h,
            // just above the next ridge's base line, and that ridge is then drawn over it.
            using var mist = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0f, baseY - (h * 0.04f)), new SKPoint(0f, baseY + (h * 0.2f)),
                    [Ink.Scaled(style.Fog, 0f), Ink.Scaled(style.Fog, 0.55f), Ink.Scaled(style.Fog, 0f)], SKShaderTileMode.Clamp),
            };
            canvas.DrawRect(new SKRect(0f, baseY - (h * 0.04f), w, baseY + (h * 0.2f)), mist);
        }
    }
}
