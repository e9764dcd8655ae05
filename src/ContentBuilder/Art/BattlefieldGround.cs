/*
 * Paints the ground from a BattlefieldStyle, whose Scene picks the details and whose colours tint
 * most of them. Paint is the way in: it opens a layer, lays the base gradient, runs the scene's
 * helpers in order, then adds haze, a dark foot and a fade at the top before it restores the
 * canvas. Scattered things take their places from Ink.Hash on an index plus a fixed offset, so a
 * changed offset moves them. Their size goes through Near, which runs from 0.25 at y = 0 to 1 at y
 * = h.
 */
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// The ground of a battle background, from the hazy horizon at its top edge to the dark near ground at its bottom,
/// dressed by place: a road through grass, a mill yard of dirt and planks, marsh pools that catch the moon, the
/// flagstones under the bell tower. Things grow larger towards the bottom, nearer the eye.
/// </summary>
internal static class BattlefieldGround
{
    /// <summary>
    /// The height must be above zero: each scene calls Tufts, which goes through Near, and Near
    /// divides by the height. Scene names are matched exactly, case included.
    /// </summary>
    public static void Paint(SKCanvas canvas, SKSize size, BattlefieldStyle style)
    {
        var (w, h) = (size.Width, size.Height);
        // The layer holds the ground apart from what is already on the canvas. The fade at the end
        // erases by alpha, and without the layer it would erase the picture behind as well.
        canvas.SaveLayer();
        using (var ground = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0f, 0f), new SKPoint(0f, h),
                [Ink.Mix(style.GroundFar, style.Fog.WithAlpha(255), 0.2f), style.GroundFar, style.GroundNear], [0f, 0.3f, 1f], SKShaderTileMode.Clamp),
        })
        {
            canvas.DrawRect(new SKRect(0f, 0f, w, h), ground);
        }

        // Later helpers paint over earlier ones, so the flat cover (road, dirt, pools, flagstones)
        // comes before the grass on it. BattlefieldHorizon.Paint switches on the same four names,
        // so a new scene needs a case in both.
        switch (style.Scene)
        {
            case "outskirts":
                Road(canvas, w, h, style);
                Tufts(canvas, w, h, style, 240);
                Stones(canvas, w, h, style, 40);
                break;
            case "mill":
                Patches(canvas, w, h, Ink.Darker(style.Path, 0.8f), 14, 0.35f);
                Planks(canvas, w, h, style);
                Tufts(canvas, w, h, style, 160);
                Stones(canvas, w, h, style, 30);
                break;
            case "marsh":
                Pools(canvas, w, h, style);
                Tufts(canvas, w, h, style, 180);
                break;
            case "tower":
                Flagstones(canvas, w, h, style);
                Tufts(canvas, w, h, style, 60);
                break;
            default:
                throw new RecipeException($"There is no battlefield '{style.Scene}'; there are outskirts, mill, marsh and tower.");
        }

        // Haze and the dark foot go over the finished details, so that tufts and stones sink into
        // them along with the ground.
        using var haze = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0f, 0f), new SKPoint(0f, h * 0.18f),
                [Ink.Scaled(style.Fog, 0.6f), Ink.Scaled(style.Fog, 0f)], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(new SKRect(0f, 0f, w, h * 0.18f), haze);
        using var vignette = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0f, h * 0.7f), new SKPoint(0f, h),
                [SKColors.Transparent, new SKColor(0x08, 0x06, 0x12, 0x90)], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(new SKRect(0f, h * 0.7f, w, h), vignette);

        // The far edge melts into the horizon instead of cutting across it.
        using var edge = new SKPaint
        {
            BlendMode = SKBlendMode.DstIn,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0f, 0f), new SKPoint(0f, h * 0.08f),
                [SKColors.Transparent, SKColors.White], SKShaderTileMode.Clamp),
        };
        // DstIn multiplies what the layer holds by this gradient's alpha: nothing stays at y = 0,
        // half at 4% of the height and all from 8% on. It has to be the last draw, as anything
        // painted over it later would keep a hard top edge.
        canvas.DrawRect(new SKRect(0f, 0f, w, h * 0.08f), edge);
        canvas.Restore();
    }

    /// <summary>Depth from 0 at the horizon to 1 at the bottom, which scales what stands there.</summary>
    private static float Near(float y, float h) => 0.25f + (0.75f * (y / h));

    /// <summary>
    /// One closed outline, out along the upper edge and back along the lower. The lower sine runs
    /// 0.6 radians ahead and swings a little wider, so the road's width varies. Points lie 16
    /// pixels apart: at w = 1000 the upper edge ends at x = 992, and the lower one starts at 1000
    /// and ends at 8.
    /// </summary>
    private static void Road(SKCanvas canvas, float w, float h, BattlefieldStyle style)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(0f, h * 0.42f);
        for (var x = 0f; x <= w; x += 16f)
        {
            builder.LineTo(x, (h * 0.42f) + (h * 0.05f * MathF.Sin(x / w * 9f)));
        }

        for (var x = w; x >= 0f; x -= 16f)
        {
            builder.LineTo(x, (h * 0.7f) + (h * 0.06f * MathF.Sin((x / w * 9f) + 0.6f)));
        }

        builder.Close();
        using var road = builder.Detach();
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0f, h * 0.4f), new SKPoint(0f, h * 0.75f),
                [Ink.Darker(Ink.Mix(style.Path, style.Fog.WithAlpha(255), 0.15f), 0.85f), Ink.Darker(style.Path, 0.6f)], SKShaderTileMode.Clamp),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f),
        };
        canvas.DrawPath(road, fill);
        using var rut = Ink.Stroke(Ink.Scaled(Ink.Darker(style.Path, 0.55f), 0.6f), 3f);
        // The ruts' swing of 0.055 and phase of 0.3 lie midway between those of the road's two
        // edges, which keeps both ruts inside the road all along. Change one curve and the others
        // have to follow.
        for (var lane = 0; lane < 2; lane++)
        {
            using var track = new SKPathBuilder();
            var y0 = h * (0.52f + (lane * 0.09f));
            track.MoveTo(0f, y0);
            for (var x = 0f; x <= w; x += 16f)
            {
                track.LineTo(x, y0 + (h * 0.055f * MathF.Sin((x / w * 9f) + 0.3f)));
            }

            using var path = track.Detach();
            canvas.DrawPath(path, rut);
        }
    }

    private static void Tufts(SKCanvas canvas, float w, float h, BattlefieldStyle style, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var y = h * (0.08f + (0.92f * Ink.Hash(i * 5 + 11)));
            var x = w * Ink.Hash(i * 5 + 12);
            var scale = Near(y, h);
            var colour = Ink.Mix(Ink.Darker(style.Grass, 0.45f), Ink.Darker(style.Grass, 0.85f), Ink.Hash(i * 5 + 13));
            using var blade = Ink.Stroke(Ink.Scaled(colour, 0.75f), 1f + (1f * scale));
            // Five blades fan out from one root: the outer ones start 4 * scale from the middle
            // and end 7 * scale from it, while the middle blade stands straight.
            for (var b = -2; b <= 2; b++)
            {
                var height = (6f + (8f * Ink.Hash(i * 5 + 14 + b))) * scale;
                canvas.DrawLine(x + (b * 2f * scale), y, x + (b * 3.5f * scale), y - height, blade);
            }
        }
    }

    private static void Stones(SKCanvas canvas, float w, float h, BattlefieldStyle style, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var y = h * (0.15f + (0.85f * Ink.Hash(i * 3 + 400)));
            var x = w * Ink.Hash(i * 3 + 401);
            // For a hash between 0 and 1 the radius is 3 to 9 at the bottom edge, where Near is 1,
            // and about a third of that at the far limit of 0.15h, where Near is 0.36.
            var r = (3f + (6f * Ink.Hash(i * 3 + 402))) * Near(y, h);
            using var shadow = Ink.Fill(new SKColor(0x10, 0x0C, 0x18, 0x70));
            canvas.DrawOval(new SKRect(x - r, y - (r * 0.2f), x + (r * 1.2f), y + (r * 0.45f)), shadow);
            using var stone = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(x, y - r), new SKPoint(x, y),
                    [Ink.Mix(style.Stone, style.Moon, 0.25f), Ink.Darker(style.Stone, 0.6f)], SKShaderTileMode.Clamp),
            };
            canvas.DrawOval(new SKRect(x - r, y - (r * 0.8f), x + r, y + (r * 0.1f)), stone);
        }
    }

    private static void Patches(SKCanvas canvas, float w, float h, SKColor colour, int count, float alpha)
    {
        for (var i = 0; i < count; i++)
        {
            var y = h * (0.2f + (0.8f * Ink.Hash(i + 600)));
            var x = w * Ink.Hash(i + 601);
            var r = w * 0.06f * Near(y, h);
            // The blur grows with the patch, so near and far patches look equally soft.
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Color = Ink.Scaled(colour, alpha),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.4f),
            };
            canvas.DrawOval(new SKRect(x - r, y - (r * 0.3f), x + r, y + (r * 0.3f)), paint);
        }
    }

    private static void Planks(SKCanvas canvas, float w, float h, BattlefieldStyle style)
    {
        for (var i = 0; i < 10; i++)
        {
            var y = h * (0.25f + (0.7f * Ink.Hash(i + 650)));
            var x = w * Ink.Hash(i + 651);
            var scale = Near(y, h);
            var length = (30f + (30f * Ink.Hash(i + 652))) * scale;
            var tilt = (Ink.Hash(i + 653) - 0.5f) * 0.5f;
            var end = new SKPoint(x + length, y + (length * tilt));
            Ink.Limb(canvas, new SKPoint(x, y), end, 6f * scale, new SKColor(0x6E, 0x50, 0x36), new SKColor(0x1A, 0x12, 0x10), style.Moon);
        }

        for (var i = 0; i < 4; i++)
        {
            var y = h * (0.35f + (0.5f * Ink.Hash(i + 680)));
            var x = w * Ink.Hash(i + 681);
            var r = 12f * Near(y, h);
            using var sack = new SKPathBuilder();
            sack.MoveTo(x - r, y);
            sack.QuadTo(x - r * 1.1f, y - (r * 1.4f), x, y - (r * 1.5f));
            sack.QuadTo(x + r * 1.1f, y - (r * 1.4f), x + r, y);
            sack.Close();
            using var path = sack.Detach();
            Ink.ShadedShape(canvas, path, new SKColor(0xC8, 0xB0, 0x84), new SKColor(0x7A, 0x64, 0x44), new SKColor(0x1A, 0x12, 0x10), style.Moon, 1.2f);
        }
    }

    private static void Pools(SKCanvas canvas, float w, float h, BattlefieldStyle style)
    {
        for (var i = 0; i < 9; i++)
        {
            var y = h * (0.2f + (0.75f * Ink.Hash(i + 710)));
            var x = w * Ink.Hash(i + 711);
            var scale = Near(y, h);
            var rx = w * (0.05f + (0.07f * Ink.Hash(i + 712))) * scale * 1.5f;
            var ry = rx * 0.22f;
            var pool = new SKRect(x - rx, y - ry, x + rx, y + ry);
            using var water = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(x, y - ry), new SKPoint(x, y + ry),
                    [Ink.Mix(style.Water, style.Moon, 0.25f), Ink.Darker(style.Water, 0.6f)], SKShaderTileMode.Clamp),
            };
            canvas.DrawOval(pool, water);
            using var shine = Ink.Stroke(Ink.Scaled(style.Moon, 0.5f), 1.5f * scale);
            canvas.DrawLine(x - (rx * 0.4f), y - (ry * 0.2f), x + (rx * 0.2f), y - (ry * 0.2f), shine);
            using var edge = Ink.Stroke(Ink.Scaled(Ink.Darker(style.GroundNear, 0.6f), 0.8f), 2f * scale);
            canvas.DrawOval(pool, edge);
            for (var p = 0; p < 2; p++)
            {
                // For a hash between 0 and 1 a leaf's centre lies within half a radius of the
                // pool's centre on both axes, so it falls on the water and not on the bank.
                var pad = new SKPoint(x + ((Ink.Hash(i * 3 + p + 720) - 0.5f) * rx), y + ((Ink.Hash(i * 3 + p + 730) - 0.5f) * ry));
                using var leaf = Ink.Fill(Ink.Scaled(style.Grass, 0.8f));
                canvas.DrawOval(new SKRect(pad.X - (5f * scale), pad.Y - (2f * scale), pad.X + (5f * scale), pad.Y + (2f * scale)), leaf);
            }
        }
    }

    private static void Flagstones(SKCanvas canvas, float w, float h, BattlefieldStyle style)
    {
        var y = h * 0.12f;
        var row = 0;
        // Rows are laid from far to near, each sized by Near at its top. With h = 400 the first
        // row starts at y = 48, where the scale is 0.34: it is 7.5 tall with stones 20.4 wide, and
        // the next starts at 55.5. The scale stays above 0.25, so y grows on every pass and the
        // loop ends.
        while (y < h)
        {
            var scale = Near(y, h);
            var tall = 22f * scale;
            var wide = 60f * scale;
            // Odd rows shift left by half a stone so that the joints don't line up, and starting
            // at -offset keeps the left edge covered.
            var offset = row % 2 == 0 ? 0f : wide / 2f;
            for (var x = -offset; x < w; x += wide)
            {
                // The hash varies the shade from stone to stone, while the second factor falls
                // from 0.71 in the first row towards 0.4 at the bottom.
                var shade = (0.8f + (0.2f * Ink.Hash((row * 131) + (int)(x / 7f)))) * (0.75f - (0.35f * (y / h)));
                var stone = new SKRect(x + 1.5f, y + 1f, x + wide - 1.5f, y + tall - 1f);
                using var paint = Ink.Fill(Ink.Darker(style.Stone, shade).WithAlpha(0xE0));
                canvas.DrawRoundRect(stone, 3f * scale, 3f * scale, paint);
                using var lit = Ink.Stroke(Ink.Scaled(style.Moon, 0.25f), 1f);
                canvas.DrawLine(stone.Left + 2f, stone.Top + 1f, stone.Right - 2f, stone.Top + 1f, lit);
            }

            y += tall;
            row++;
        }
    }
}
