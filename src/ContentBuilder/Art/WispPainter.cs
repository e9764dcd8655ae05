/*
 * Draws one frame of a floating wisp from a pose worked out for the action and frame. Pose uses
 * sines of the cycle's angle for idle and run, and Keyed blends between key poses for the rest.
 * Paint then works from back to front: light on the ground, a halo, then tail, body and eyes in
 * one layer that can fade, and motes on top. The same centre, size and angle are passed to each
 * part, so they move as one.
 */
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// A wisp of fog facing left: a flame-shaped body over a bright heart, a tail that streams back and waves, two dark
/// eyes, and motes around it; it floats, lunges to cast, swells for its skill and flickers when hit. Same grid as
/// the figures: 192×176, ground at (110, 166).
/// </summary>
internal sealed class WispPainter : Painter<WispStyle>
{
    private const float GridWidth = 192f;
    private const float GridHeight = 176f;
    private const float Ground = 166f;
    private const float Centre = 110f;

    public override string Name => "wisp";

    protected override void Paint(SKCanvas canvas, ArtFrame frame, WispStyle style)
    {
        canvas.Scale(frame.Width / GridWidth, frame.Height / GridHeight);
        var turn = frame.Phase * 2f * MathF.PI;
        var pose = Pose(style.Action, frame, turn);
        // Swell multiplies the style's size, and the helpers scale their offsets from the centre
        // by the result, so the wisp grows around its middle.
        var size = style.Size * pose.Swell;
        // Height and Lift raise only the wisp. The light drawn next stays at Ground and follows it
        // sideways.
        var centre = new SKPoint(Centre + pose.Shift, Ground - style.Height - pose.Lift);
        var glow = pose.Glow;

        // Alpha runs from 40 at no glow to 80 at full glow; the resting glow of 0.3 gives 52.
        using var ground = Ink.Fill(new SKColor(0x60, 0xA0, 0xC0, (byte)(40 + (40 * glow))));
        canvas.DrawOval(new SKRect(centre.X - 20f, Ground - 4f, centre.X + 20f, Ground + 2f), ground);
        Ink.Glow(canvas, centre, 46f * size * (0.8f + (0.4f * glow)), Ink.Scaled(style.Flame, 0.35f + (0.35f * glow)));
        // Tail, body and eyes are put together at full strength and faded once, when the layer is
        // restored. Fading each part by itself would let the tail show through the body. The halo
        // and motes are outside the layer and don't fade with it.
        using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * pose.Opacity)) };
        canvas.SaveLayer(layer);
        DrawTail(canvas, centre, size, turn, pose, style);
        using var body = Flame(centre, size, turn, pose);
        using var outline = Ink.Stroke(style.Outline, 2.4f);
        // The outline is stroked before the fill, which then covers the inner half of the 2.4 line
        // and leaves about 1.2 around the body.
        canvas.DrawPath(body, outline);
        // The gradient starts at the heart, reaches the flame colour at 45 percent, 13.5 units at
        // size 1, and the fog colour at 30. Clamp carries the fog on to parts of the body further
        // out.
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(centre + new SKPoint(-3f, 6f), 30f * size,
                [style.Heart, style.Flame, style.Fog], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawPath(body, fill);
        Ink.Glow(canvas, centre + new SKPoint(-2f, 5f), 12f * size * (0.9f + (0.5f * glow)), style.Heart);
        DrawEyes(canvas, centre, size, pose, style);
        canvas.Restore();
        DrawMotes(canvas, centre, size, turn, pose, style);
    }

    /// <summary>
    /// Three curves close the body: from the tip down the back, under the belly, and up the front
    /// to the tip again.
    /// </summary>
    private static SKPath Flame(SKPoint centre, float size, float turn, WispPose pose)
    {
        // The sway runs twice per cycle, a whole number, so the tip ends where it began.
        var sway = 3f * MathF.Sin(turn * 2f);
        var stretch = pose.Stretch;
        // Stretch pulls the body both ways: the tip trails further right, from 10 to 20 units
        // before sway, while the front curves below push left.
        var tip = centre + new SKPoint((10f + (10f * stretch) + sway) * size, -32f * size);
        using var builder = new SKPathBuilder();
        builder.MoveTo(tip);
        builder.CubicTo(centre.X + (6f * size), centre.Y - (20f * size), centre.X + (24f * size), centre.Y - (8f * size), centre.X + (20f * size), centre.Y + (10f * size));
        builder.CubicTo(centre.X + (16f * size), centre.Y + (24f * size), centre.X - (16f * size), centre.Y + (24f * size), centre.X - (20f * size) - (8f * stretch), centre.Y + (8f * size));
        builder.CubicTo(centre.X - (24f * size) - (10f * stretch), centre.Y - (8f * size), centre.X - (6f * size), centre.Y - (18f * size), tip.X, tip.Y);
        builder.Close();
        return builder.Detach();
    }

    private static void DrawTail(SKCanvas canvas, SKPoint centre, float size, float turn, WispPose pose, WispStyle style)
    {
        for (var strand = 0; strand < 3; strand++)
        {
            using var builder = new SKPathBuilder();
            // The strands leave the back of the body at 4, 9 and 14 units below the centre, before
            // scaling.
            var from = centre + new SKPoint(14f * size, (4f + (strand * 5f)) * size);
            builder.MoveTo(from);
            // At size 1 the first strand is 30 long with no stream and 52 at full stream; each
            // later one is 8 longer.
            var length = (30f + (strand * 8f) + (pose.Stream * 22f)) * size;
            // Adding the strand's number to the angle puts the strands out of step, so they don't
            // wave as one block.
            var wave = MathF.Sin(turn + strand) * 6f;
            builder.CubicTo(
                from + new SKPoint(length * 0.35f, -6f + wave),
                from + new SKPoint(length * 0.7f, 8f - wave),
                from + new SKPoint(length, (2f * strand) + wave));
            using var path = builder.Detach();
            // Later strands are fainter and thinner: factors 0.9, 0.68 and 0.46, widths 9, 6.5 and
            // 4.
            using var paint = Ink.Stroke(Ink.Scaled(style.Fog, 0.9f - (strand * 0.22f)), (9f - (strand * 2.5f)) * size);
            canvas.DrawPath(path, paint);
        }
    }

    private static void DrawEyes(SKCanvas canvas, SKPoint centre, float size, WispPose pose, WispStyle style)
    {
        using var eye = Ink.Fill(style.Eye);
        // Both eyes lie left of the centre, because the wisp faces left. Their places scale with
        // size, but their shapes keep fixed dimensions.
        foreach (var dx in new[] { -12f, -3f })
        {
            var at = centre + new SKPoint(dx * size, -2f * size);
            if (pose.Squint)
            {
                using var line = Ink.Stroke(style.Eye, 2f);
                canvas.DrawLine(at + new SKPoint(-3f, 0f), at + new SKPoint(3f, -1f), line);
            }
            else
            {
                canvas.DrawOval(new SKRect(at.X - 2.6f, at.Y - 4f, at.X + 2.6f, at.Y + 4f), eye);
            }
        }
    }

    private static void DrawMotes(SKCanvas canvas, SKPoint centre, float size, float turn, WispPose pose, WispStyle style)
    {
        // Glow adds motes, from 5 at none to 10 at full; the cast drops fractions, so 0.5 gives 7.
        // The count also sets the spacing, so a change of count moves the motes already there.
        var count = 5 + (int)(pose.Glow * 5f);
        for (var i = 0; i < count; i++)
        {
            // Motes start evenly spaced, and a hash of the index gives each its own speed and
            // distance. The 0.6 on y below flattens the orbit into an ellipse.
            var angle = (i / (float)count * 2f * MathF.PI) + (turn * (0.5f + (0.5f * Ink.Hash(i))));
            var reach = (30f + (14f * Ink.Hash(i + 7)) + (pose.Glow * 10f)) * size;
            var at = centre + new SKPoint(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach * 0.6f);
            Ink.Glow(canvas, at, 3.5f + (2f * Ink.Hash(i + 3)), Ink.Scaled(style.Heart, 0.8f));
        }
    }

    /// <summary>
    /// The keyed actions end on a glow of 0.3 with everything else at its default, which is exactly
    /// idle at angle 0, so a clip can hand over to idle without a jump. An unknown action throws.
    /// </summary>
    private static WispPose Pose(string action, ArtFrame frame, float turn) => action switch
    {
        "idle" => new WispPose { Lift = 4f * MathF.Sin(turn), Glow = 0.3f + (0.2f * MathF.Sin(turn)) },
        "run" => new WispPose { Lift = 3f * MathF.Sin(turn * 2f), Shift = -2f, Stretch = 0.4f, Stream = 1f, Glow = 0.4f },
        "attack" => Keyed(
        [
            new WispPose { Shift = 7f, Swell = 1.08f, Glow = 0.5f },
            new WispPose { Shift = -8f, Stretch = 0.8f, Stream = 0.8f, Glow = 0.9f },
            new WispPose { Shift = -10f, Stretch = 1f, Stream = 1f, Glow = 1f, Swell = 1.05f },
            new WispPose { Shift = -6f, Stretch = 0.5f, Stream = 0.6f, Glow = 0.7f },
            new WispPose { Shift = -2f, Stretch = 0.2f, Glow = 0.45f },
            new WispPose { Glow = 0.3f },
        ], frame),
        "skill" => Keyed(
        [
            new WispPose { Swell = 1.05f, Glow = 0.5f, Lift = 2f },
            new WispPose { Swell = 1.2f, Glow = 0.8f, Lift = 6f },
            new WispPose { Swell = 1.32f, Glow = 1f, Lift = 10f },
            new WispPose { Swell = 1.36f, Glow = 1f, Lift = 10f, Squint = true },
            new WispPose { Swell = 1.1f, Glow = 1f, Shift = -8f, Stretch = 1f, Stream = 1f, Lift = 4f },
            new WispPose { Swell = 1.02f, Glow = 0.7f, Shift = -5f, Stretch = 0.5f, Lift = 2f },
            new WispPose { Glow = 0.45f, Shift = -2f },
            new WispPose { Glow = 0.3f },
        ], frame),
        "beAttacked" => Keyed(
        [
            new WispPose { Shift = 9f, Swell = 0.86f, Opacity = 0.45f, Squint = true, Glow = 0.1f },
            new WispPose { Shift = 8f, Swell = 0.92f, Opacity = 0.85f, Squint = true, Glow = 0.15f },
            new WispPose { Shift = 3f, Swell = 0.97f, Opacity = 0.6f, Glow = 0.2f },
            new WispPose { Glow = 0.3f },
        ], frame),
        _ => throw new RecipeException($"A wisp has no action '{action}'; it has idle, run, attack, skill and beAttacked."),
    };

    /// <summary>
    /// Places the frame between two of at least two evenly spaced keys and eases from one to the
    /// other. With 4 keys and 7 frames, frame 1 is at 1 × 3 / 6 = 0.5, so opacities of 0.45 and
    /// 0.85 blend to 0.65. A single frame takes the first key.
    /// </summary>
    private static WispPose Keyed(WispPose[] keys, ArtFrame frame)
    {
        var at = frame.Count <= 1 ? 0f : frame.Index * (keys.Length - 1) / (float)(frame.Count - 1);
        // The cap makes the last frame the end of the last pair, not the start of one that would
        // run past the array.
        var index = Math.Min((int)at, keys.Length - 2);
        var t = at - index;
        t = t * t * (3f - (2f * t));
        var (a, b) = (keys[index], keys[index + 1]);
        static float L(float x, float y, float t) => x + ((y - x) * t);
        return new WispPose
        {
            Lift = L(a.Lift, b.Lift, t),
            Shift = L(a.Shift, b.Shift, t),
            Swell = L(a.Swell, b.Swell, t),
            Stretch = L(a.Stretch, b.Stretch, t),
            Stream = L(a.Stream, b.Stream, t),
            Glow = L(a.Glow, b.Glow, t),
            Opacity = L(a.Opacity, b.Opacity, t),
            Squint = t < 0.5f ? a.Squint : b.Squint,
        };
    }

    /// <summary>
    /// The empty parameter list gives the struct a constructor that runs the initializers for Swell
    /// and Opacity. Poses must therefore be made with new: default(WispPose) would leave both at 0,
    /// which means no size and no visibility.
    /// </summary>
    private readonly record struct WispPose()
    {
        public float Lift { get; init; }

        public float Shift { get; init; }

        public float Swell { get; init; } = 1f;

        /// <summary>How far the body reaches forward, 0 to 1.</summary>
        public float Stretch { get; init; }

        /// <summary>How far the tail streams back, 0 to 1.</summary>
        public float Stream { get; init; }

        /// <summary>
        /// Drives the ground light, halo, heart and number of motes together; the poses keep it
        /// within 0 to 1.
        /// </summary>
        public float Glow { get; init; }

        /// <summary>
        /// Cast to a byte of layer alpha, so it must stay within 0 to 1. The hit keys go 0.45,
        /// 0.85, 0.6 and 1, which makes the flicker.
        /// </summary>
        public float Opacity { get; init; } = 1f;

        public bool Squint { get; init; }
    }
}
