/*
 * Draws one frame of a battle effect, chosen by the style's Kind. Paint turns the frame's index
 * into a progress t from 0 to 1 and hands it to the method for that kind, which derives positions,
 * sizes and fading from t alone. Nothing is kept between frames, so they can be painted in any
 * order. Variation between drops, arrows or stars comes from Ink.Hash of their index, not from t,
 * which lets a particle follow one path through the clip. Sizes are mostly shares of the frame,
 * but some outlines, strokes and blurs are fixed in pixels.
 */
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// The flashes of a fight, frame by frame from their start to their fading: a sword's slash arc, a hit's spark, a
/// slime's splash, an orb's burst, the shock-wave of a slam, a volley of arrows, a wave of fog; and soft dots and
/// stars for particle systems. Each is drawn about the frame's middle.
/// </summary>
internal sealed class BattleEffectPainter : Painter<BattleEffectStyle>
{
    public override string Name => "battle-effect";

    protected override void Paint(SKCanvas canvas, ArtFrame frame, BattleEffectStyle style)
    {
        // Unlike ArtFrame.Phase, which stops short of 1 for a loop, t reaches 1 in the last frame
        // so that the effect can finish: index 7 of 8 gives 7/7, where Phase gives 0.875. A single
        // frame gets 0, which also avoids dividing by zero.
        var t = frame.Count <= 1 ? 0f : frame.Index / (float)(frame.Count - 1);
        var size = new SKSize(frame.Width, frame.Height);
        switch (style.Kind)
        {
            case "slash":
                Slash(canvas, size, t, style);
                break;
            case "spark":
                Spark(canvas, size, t, style);
                break;
            case "splash":
                Splash(canvas, size, t, style);
                break;
            case "burst":
                Burst(canvas, size, t, style);
                break;
            case "shockwave":
                Shockwave(canvas, size, t, style);
                break;
            case "volley":
                Volley(canvas, size, t, style);
                break;
            case "fogwave":
                FogWave(canvas, size, t, style);
                break;
            // The mote and the star ignore t, so each frame of such a clip is the same picture.
            case "mote":
                Ink.Glow(canvas, new SKPoint(size.Width / 2f, size.Height / 2f), size.Width / 2f, style.Core);
                break;
            case "star":
                Star(canvas, new SKPoint(size.Width / 2f, size.Height / 2f), size.Width * 0.48f, style.Core, style.Edge);
                break;
            default:
                throw new RecipeException($"There is no battle effect '{style.Kind}'; there are slash, spark, splash, burst, shockwave, volley, fogwave, mote and star.");
        }
    }

    /// <summary>A crescent that sweeps from the upper right down through the front, then thins and fades.</summary>
    private static void Slash(SKCanvas canvas, SKSize size, float t, BattleEffectStyle style)
    {
        var centre = new SKPoint(size.Width * 0.58f, size.Height * 0.55f);
        var radius = size.Height * 0.42f;
        // The sweep opens from 40 to 190 degrees and is complete at t = 1/2.2, about 0.45, just
        // before the fade sets in at 0.5.
        var sweep = 40f + (150f * MathF.Min(1f, t * 2.2f));
        var fade = t < 0.5f ? 1f : 1f - ((t - 0.5f) / 0.5f);
        var thickness = radius * (0.34f - (0.22f * t));
        // Skia measures degrees clockwise from the right, so -70 is near the top. The negative
        // sweep runs anticlockwise over the left side and ends at -260 degrees, just past the
        // bottom.
        var start = -70f;
        var oval = new SKRect(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius);
        // Uneven insets make the crescent: the full thickness at the left and bottom, but only
        // about half of it at the top and right, where the blade's trail thins.
        var inner = new SKRect(oval.Left + thickness, oval.Top + (thickness * 0.55f), oval.Right - (thickness * 0.45f), oval.Bottom - thickness);
        using var builder = new SKPathBuilder();
        builder.ArcTo(oval, start, -sweep, forceMoveTo: true);
        // Runs back along the inner oval from where the outer arc ended. Without a forced move the
        // two arcs join into one outline that Close can seal; with one, they would be separate
        // shapes.
        builder.ArcTo(inner, start - sweep, sweep, forceMoveTo: false);
        builder.Close();
        using var arc = builder.Detach();
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Color = Ink.Scaled(style.Edge, 0.6f * fade),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, radius * 0.08f),
        };
        canvas.DrawPath(arc, glow);
        // The gradient holds the edge colour out to 0.6 of the radius and reaches the core colour
        // at the rim, so the outer side of the blade carries the core colour.
        using var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(centre, radius, [Ink.Scaled(style.Edge, fade), Ink.Scaled(style.Core, fade)], [0.6f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawPath(arc, body);
        for (var i = 0; i < 5; i++)
        {
            // Places the five stars at 20, 38, 56, 74 and 92 percent of the current sweep, so they
            // spread as it opens. MathF.Cos and MathF.Sin need radians, while ArcTo took degrees.
            var angle = (start - (sweep * (0.2f + (0.18f * i)))) * (MathF.PI / 180f);
            var at = centre + new SKPoint(MathF.Cos(angle) * radius * 1.04f, MathF.Sin(angle) * radius * 1.04f);
            Star(canvas, at, radius * 0.09f * fade * (1f + Ink.Hash(i)), Ink.Scaled(style.Core, fade), Ink.Scaled(style.Edge, fade));
        }
    }

    /// <summary>A flash with rays that shoot out and shrink, sparks flying.</summary>
    private static void Spark(SKCanvas canvas, SKSize size, float t, BattleEffectStyle style)
    {
        var centre = new SKPoint(size.Width / 2f, size.Height / 2f);
        var reach = size.Width * 0.5f;
        // The square keeps the flash strong for longer than a straight fade would: at t = 0.5 it
        // is still 0.75.
        var fade = 1f - (t * t);
        Ink.Glow(canvas, centre, reach * (0.45f + (0.5f * t)), Ink.Scaled(style.Edge, 0.8f * fade));
        for (var i = 0; i < 8; i++)
        {
            // Eight rays stand 45 degrees apart, and the offset of 0.3 radians turns them off the
            // horizontal and vertical, where the points of the central star lie.
            var angle = (i / 8f * 2f * MathF.PI) + 0.3f;
            var inner = reach * (0.1f + (0.45f * t));
            // The square root throws the tips out early while the inner ends move evenly, so a ray
            // first lengthens, then shortens. For an even ray the length is 0.35 of the reach at t
            // = 0, about 0.49 at 0.25 and 0.4 at the end. Odd rays reach 0.7 as far.
            var outer = reach * (0.45f + (0.5f * MathF.Sqrt(t))) * (i % 2 == 0 ? 1f : 0.7f);
            var dir = new SKPoint(MathF.Cos(angle), MathF.Sin(angle));
            using var ray = Ink.Stroke(Ink.Scaled(style.Core, fade), reach * 0.08f * (1f - (0.7f * t)));
            canvas.DrawLine(centre + Scale(dir, inner), centre + Scale(dir, outer), ray);
        }

        Star(canvas, centre, reach * 0.5f * (1f - (0.6f * t)), Ink.Scaled(style.Core, fade), Ink.Scaled(style.Edge, fade));
    }

    /// <summary>Drops of slime thrown up and out, falling back, and a puddle spreading.</summary>
    private static void Splash(SKCanvas canvas, SKSize size, float t, BattleEffectStyle style)
    {
        var ground = size.Height * 0.78f;
        var centreX = size.Width / 2f;
        var fade = t < 0.6f ? 1f : 1f - ((t - 0.6f) / 0.4f);
        using var puddle = Ink.Fill(Ink.Scaled(style.Deep, 0.8f * fade));
        var spread = size.Width * (0.18f + (0.28f * t));
        canvas.DrawOval(new SKRect(centreX - spread, ground - (size.Height * 0.06f), centreX + spread, ground + (size.Height * 0.06f)), puddle);
        for (var i = 0; i < 9; i++)
        {
            // Spreads the nine drops evenly from -1 at the left to 1 at the right; drop 4 gets 0
            // and goes straight up.
            var side = ((i / 8f) * 2f) - 1f;
            var speed = 0.6f + (0.4f * Ink.Hash(i + 5));
            var x = centreX + (side * size.Width * 0.42f * t * speed);
            // The height follows 2t - 1.6t², which peaks at 0.625 when t = 0.625 and is still 0.4
            // at t = 1. The drops therefore fade out in mid-fall and do not land. Speed scales
            // both the height and the sideways travel.
            var y = ground - (size.Height * 0.7f * speed * ((t * 2f) - (t * t * 1.6f)));
            var r = size.Width * (0.035f + (0.025f * Ink.Hash(i + 9))) * (1f - (0.4f * t));
            // The larger circle goes down first, so the drop painted over it leaves a rim 1.5
            // pixels wide.
            using var outline = Ink.Fill(Ink.Scaled(style.Outline, fade));
            canvas.DrawCircle(x, y, r + 1.5f, outline);
            using var drop = Ink.Fill(Ink.Scaled(Ink.Mix(style.Edge, style.Deep, Ink.Hash(i)), fade));
            canvas.DrawCircle(x, y, r, drop);
            using var shine = Ink.Fill(Ink.Scaled(style.Core, 0.8f * fade));
            canvas.DrawCircle(x + (r * 0.3f), y - (r * 0.35f), r * 0.3f, shine);
        }
    }

    /// <summary>An orb bursting: a bright core and rings that widen and fade, shards of light thrown out.</summary>
    private static void Burst(SKCanvas canvas, SKSize size, float t, BattleEffectStyle style)
    {
        var centre = new SKPoint(size.Width / 2f, size.Height / 2f);
        var reach = size.Width * 0.48f;
        var fade = 1f - t;
        Ink.Glow(canvas, centre, reach * (0.5f + (0.5f * t)), Ink.Scaled(style.Edge, 0.7f * fade));
        for (var ring = 0; ring < 2; ring++)
        {
            // The first ring reaches full width at t = 1/1.2, about 0.83, and the minimum holds it
            // there. The second grows at 0.85 and ends at about 0.89 of the reach, so the two stay
            // apart after the start.
            var r = reach * (0.25f + (0.75f * MathF.Min(1f, t * (1.2f - (ring * 0.35f)))));
            using var paint = Ink.Stroke(Ink.Scaled(ring == 0 ? style.Core : style.Edge, fade), reach * 0.07f * fade);
            canvas.DrawCircle(centre, r, paint);
        }

        Ink.Glow(canvas, centre, reach * 0.35f * (1f - (0.7f * t)), Ink.Scaled(style.Core, fade));
        for (var i = 0; i < 10; i++)
        {
            var angle = i / 10f * 2f * MathF.PI;
            // The hash gives each shard its own distance, so they do not form a third ring.
            var dist = reach * (0.3f + (0.65f * t)) * (0.8f + (0.3f * Ink.Hash(i)));
            var at = centre + new SKPoint(MathF.Cos(angle) * dist, MathF.Sin(angle) * dist);
            Star(canvas, at, reach * 0.07f * fade, Ink.Scaled(style.Core, fade), Ink.Scaled(style.Edge, fade));
        }
    }

    /// <summary>A ring along the ground that races outwards with a crest of dust and cracks under it.</summary>
    private static void Shockwave(SKCanvas canvas, SKSize size, float t, BattleEffectStyle style)
    {
        var centre = new SKPoint(size.Width / 2f, size.Height * 0.62f);
        var fade = t < 0.3f ? 1f : 1f - ((t - 0.3f) / 0.7f);
        // The square root makes the ring race out and then slow: its half-width is 0.08 of the
        // frame at t = 0, 0.29 at 0.25 and 0.5 at the end, where it touches both sides.
        var rx = size.Width * (0.08f + (0.42f * MathF.Sqrt(t)));
        // Flattening the circle to 0.28 of its width makes it lie on the ground as seen at a
        // slant.
        var ry = rx * 0.28f;
        for (var i = 0; i < 7; i++)
        {
            // The angles run from 0.2 to about 2.89 radians, short of pi, so each sine is positive
            // and, with y pointing down, the cracks open only towards the viewer. They are drawn
            // before the ring, which covers them where they meet.
            var angle = (i / 7f * MathF.PI) + 0.2f;
            using var crack = Ink.Stroke(Ink.Scaled(style.Outline, 0.7f * fade), 2.2f);
            var end = centre + new SKPoint(MathF.Cos(angle) * rx * 0.8f, MathF.Sin(angle) * ry * 0.9f);
            // A middle point turned by 0.2 radians breaks each crack into two lines, so it looks
            // jagged and not like a spoke.
            var bend = centre + new SKPoint(MathF.Cos(angle + 0.2f) * rx * 0.45f, MathF.Sin(angle + 0.2f) * ry * 0.5f);
            canvas.DrawLine(centre, bend, crack);
            canvas.DrawLine(bend, end, crack);
        }

        Ink.Glow(canvas, centre, rx * 0.6f, Ink.Scaled(style.Edge, 0.5f * fade));
        var oval = new SKRect(centre.X - rx, centre.Y - ry, centre.X + rx, centre.Y + ry);
        // A wide blurred stroke forms the body of the wave, and the crest, about a third as wide,
        // is drawn over its middle.
        using var wave = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = size.Height * 0.1f * fade,
            Color = Ink.Scaled(style.Edge, fade),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f),
        };
        canvas.DrawOval(oval, wave);
        using var crest = Ink.Stroke(Ink.Scaled(style.Core, fade), size.Height * 0.035f * fade);
        canvas.DrawOval(oval, crest);
        for (var i = 0; i < 12; i++)
        {
            var angle = i / 12f * 2f * MathF.PI;
            // The lift shrinks to nothing as t reaches 1, so the dust settles onto the ring while
            // moving outwards with it.
            var rise = size.Height * 0.2f * (1f - t) * Ink.Hash(i + 40);
            var at = centre + new SKPoint(MathF.Cos(angle) * rx, (MathF.Sin(angle) * ry) - rise);
            using var dust = Ink.Fill(Ink.Scaled(style.Deep, 0.7f * fade));
            canvas.DrawCircle(at, size.Height * (0.02f + (0.03f * Ink.Hash(i + 60))), dust);
        }
    }

    /// <summary>Arrows raining down at a slant from the upper right onto the spot, each with a streak, landing in turn.</summary>
    private static void Volley(SKCanvas canvas, SKSize size, float t, BattleEffectStyle style)
    {
        var ground = size.Height * 0.82f;
        var fade = t < 0.75f ? 1f : 1f - ((t - 0.75f) / 0.25f);
        for (var i = 0; i < 7; i++)
        {
            // Each arrow waits for its own delay and then flies for 0.4 of the clip: a hash of 0.5
            // sets out at t = 0.225 and lands at 0.625.
            var delay = Ink.Hash(i + 3) * 0.45f;
            var local = Math.Clamp((t - delay) / 0.4f, 0f, 1f);
            // An arrow still waiting is skipped; otherwise it would hang in the air at its
            // starting point.
            if (local <= 0f)
            {
                continue;
            }

            var landX = size.Width * (0.18f + (0.64f * Ink.Hash(i + 17)));
            // The tip starts 0.3 of the width to the right of its landing point and 0.75 of the
            // height above it, and reaches that point exactly when local is 1.
            var tip = new SKPoint(landX + ((1f - local) * size.Width * 0.3f), ground - ((1f - local) * size.Height * 0.75f));
            // This repeats the flight's offsets from the line above, so the shaft lies along its
            // path. Change both together, or the arrows will fly askew.
            var dir = Unit(new SKPoint(-size.Width * 0.3f, size.Height * 0.75f));
            var tail = tip - Scale(dir, size.Height * 0.22f);
            using var streak = Ink.Stroke(Ink.Scaled(style.Edge, 0.45f * fade * (1f - (local * 0.6f))), 3f);
            canvas.DrawLine(tail - Scale(dir, size.Height * 0.25f), tail, streak);
            Ink.Limb(canvas, tail, tip, 2.2f, Ink.Scaled(new SKColor(0x9A, 0x6E, 0x3E), fade), Ink.Scaled(style.Outline, fade), style.Core);
            using var head = Ink.Fill(Ink.Scaled(style.Core, fade));
            canvas.DrawCircle(tip, 2.4f, head);
            // The clamp holds local at exactly 1 after the landing, so the arrow stays in place
            // with its glow for the rest of the clip.
            if (local >= 1f)
            {
                Ink.Glow(canvas, tip, size.Width * 0.06f, Ink.Scaled(style.Edge, 0.6f * fade));
            }
        }
    }

    /// <summary>A broad band of fog rolling across from right to left, curling at its front, streaked with light.</summary>
    private static void FogWave(SKCanvas canvas, SKSize size, float t, BattleEffectStyle style)
    {
        // The fog comes in over the first quarter, holds until t = 0.7 and then goes out by the
        // end.
        var fade = t < 0.7f ? MathF.Min(1f, t * 4f) : 1f - ((t - 0.7f) / 0.3f);
        // The front travels from 0.95 of the width to 0.10, leftwards.
        var front = size.Width * (0.95f - (0.85f * t));
        for (var band = 0; band < 3; band++)
        {
            // The three bands sit at 0.35, 0.52 and 0.69 of the height. Each lower one is thinner,
            // lags 0.06 of the width further behind and is painted over the one above.
            var y = size.Height * (0.35f + (band * 0.17f));
            var thickness = size.Height * (0.22f - (band * 0.04f));
            using var builder = new SKPathBuilder();
            builder.MoveTo(size.Width, y - thickness);
            var curl = front + (band * size.Width * 0.06f);
            // The upper edge, from the right side to the front. Adding the band number to the
            // sine's angle keeps the three from rippling in step.
            builder.CubicTo(size.Width * 0.7f, y - thickness - (size.Height * 0.05f * MathF.Sin((t * 6f) + band)), curl + (thickness * 0.6f), y - thickness, curl, y - (thickness * 0.2f));
            // Curls the front: the edge bulges left of the tip, then turns back under it. The next
            // curve returns along the underside to the right side.
            builder.CubicTo(curl - (thickness * 0.4f), y + (thickness * 0.3f), curl + (thickness * 0.5f), y + (thickness * 0.8f), curl + thickness, y + (thickness * 0.6f));
            builder.CubicTo(size.Width * 0.7f, y + thickness, size.Width * 0.9f, y + (thickness * 0.8f), size.Width, y + thickness);
            builder.Close();
            using var path = builder.Detach();
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(curl, y), new SKPoint(size.Width, y),
                    [Ink.Scaled(style.Core, 0.85f * fade), Ink.Scaled(style.Edge, 0.6f * fade), Ink.Scaled(style.Deep, 0f)], [0f, 0.35f, 1f], SKShaderTileMode.Clamp),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size.Height * 0.02f),
            };
            canvas.DrawPath(path, paint);
        }

        for (var i = 0; i < 8; i++)
        {
            // The stars take their place from the front, so they travel with the fog's leading
            // edge; only their offsets come from the hash.
            var at = new SKPoint(front + (size.Width * 0.08f * Ink.Hash(i + 2)), size.Height * (0.3f + (0.45f * Ink.Hash(i + 8))));
            Star(canvas, at, size.Height * 0.03f * fade, Ink.Scaled(style.Core, fade), Ink.Scaled(style.Edge, fade));
        }
    }

    /// <summary>A four-pointed star with a soft glow.</summary>
    private static void Star(SKCanvas canvas, SKPoint centre, float r, SKColor core, SKColor edge)
    {
        // Callers shrink the radius along with their fade, so this drops a star once it is too
        // small to see, and also a zero or negative radius.
        if (r <= 0.3f)
        {
            return;
        }

        Ink.Glow(canvas, centre, r * 1.2f, edge);
        using var builder = new SKPathBuilder();
        builder.MoveTo(centre.X, centre.Y - r);
        // With the centre as control point, each side bends inwards between two tips, which gives
        // sharp points where straight lines would give a diamond.
        builder.QuadTo(centre.X, centre.Y, centre.X + r, centre.Y);
        builder.QuadTo(centre.X, centre.Y, centre.X, centre.Y + r);
        builder.QuadTo(centre.X, centre.Y, centre.X - r, centre.Y);
        builder.QuadTo(centre.X, centre.Y, centre.X, centre.Y - r);
        builder.Close();
        using var path = builder.Detach();
        using var paint = Ink.Fill(core);
        canvas.DrawPath(path, paint);
    }

    private static SKPoint Scale(SKPoint v, float s) => new(v.X * s, v.Y * s);

    private static SKPoint Unit(SKPoint v)
    {
        // The vector must not be zero, or the division gives NaN. Volley passes one made from the
        // frame's width and height.
        var length = MathF.Sqrt((v.X * v.X) + (v.Y * v.Y));
        return new SKPoint(v.X / length, v.Y / length);
    }
}
