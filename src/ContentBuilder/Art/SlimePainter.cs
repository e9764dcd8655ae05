/*
 * Draws one frame of a slime by first reducing the action and frame to a small set of pose
 * numbers, then building the picture from them. Pose computes idle from sines, run through Hop,
 * and the other actions by blending key poses in Keyed. Paint turns the pose into a base point,
 * width and height, which Blob, DrawShell and DrawFace share so that the parts move together.
 * Body, shell and face go into a layer of their own, and the splat drops are added after it
 * closes. Nothing is kept between frames.
 */
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// A slime facing left: a glossy blob that squashes and stretches, hops to its target and splats, with eyes and a
/// mouth at its front, outlined dark and rimmed with moonlight. Same grid as the figures: 192×176, ground at
/// (110, 166).
/// </summary>
internal sealed class SlimePainter : Painter<SlimeStyle>
{
    /// <summary>
    /// All coordinates below are in this grid, whatever the size of the frame. Ground and Centre
    /// are the point on which the slime stands.
    /// </summary>
    private const float GridWidth = 192f;
    private const float GridHeight = 176f;
    private const float Ground = 166f;
    private const float Centre = 110f;

    public override string Name => "slime";

    protected override void Paint(SKCanvas canvas, ArtFrame frame, SlimeStyle style)
    {
        // A 384×352 frame scales by 2 both ways. The two factors are separate, so a frame of
        // another shape stretches the slime.
        canvas.Scale(frame.Width / GridWidth, frame.Height / GridHeight);
        var pose = Pose(style.Action, frame);
        // Squash acts on width and height in opposite directions, so the slime seems to keep its
        // bulk. At size 1 a squash of 0.3 gives 58 × 1.3 = 75.4 wide and 44 × 0.7 = 30.8 high.
        var width = 58f * style.Size * (1f + pose.Squash);
        var height = 44f * style.Size * (1f - pose.Squash);
        // The slime faces left, so a negative Shift moves it forwards.
        var baseX = Centre + pose.Shift;
        var baseY = Ground - 2f - pose.Lift;
        // The layer starts out transparent and holds only the slime, which is what the hit flash
        // below relies on: drawn straight onto an opaque background, the flash would tint the
        // whole grid.
        canvas.SaveLayer();
        using var body = Blob(baseX, baseY, width, height, pose.Lean);
        Ink.ShadedShape(canvas, body, style.Top, style.Bottom, style.Outline, style.Rim, 2.2f);
        canvas.Save();
        // The clip keeps the inner glow and bubbles inside the body. It is lifted before the shell
        // is drawn, because stones stick out past the outline.
        canvas.ClipPath(body, SKClipOperation.Intersect, antialias: true);
        Ink.Glow(canvas, new SKPoint(baseX + 2f, baseY - (height * 0.42f)), width * 0.36f, style.Core);
        using var bubble = Ink.Fill(Ink.Scaled(style.Gloss, 0.35f));
        canvas.DrawCircle(baseX + (width * 0.18f), baseY - (height * 0.3f), 2.6f, bubble);
        canvas.DrawCircle(baseX + (width * 0.05f), baseY - (height * 0.18f), 1.6f, bubble);
        canvas.Restore();
        if (style.Shell)
        {
            DrawShell(canvas, baseX, baseY, width, height, pose.Lean, style);
        }

        using var gloss = Ink.Fill(style.Gloss);
        canvas.DrawOval(new SKRect(baseX + (width * 0.06f), baseY - (height * 0.86f), baseX + (width * 0.26f), baseY - (height * 0.7f)), gloss);
        DrawFace(canvas, baseX, baseY, width, height, pose, style);
        if (pose.Hurt > 0f)
        {
            // SrcATop colours only pixels the layer already covers, so the full-grid rectangle
            // takes the slime's shape. Alpha follows Hurt: 85 at 1, 38 at 0.45.
            using var flash = new SKPaint { Color = new SKColor(0xFF, 0xEE, 0xE8, (byte)(85 * pose.Hurt)), BlendMode = SKBlendMode.SrcATop };
            canvas.DrawRect(new SKRect(0f, 0f, GridWidth, GridHeight), flash);
        }

        canvas.Restore();
        // The drops come after the layer is closed, so the flash doesn't tint them. They get
        // Ground and not baseY, which keeps them on the floor when the body lifts.
        if (pose.Splat > 0f)
        {
            DrawSplat(canvas, baseX, Ground, width, pose.Splat, style);
        }
    }

    /// <summary>A dome on a flat, slightly bulging base, its top pushed forward by the lean.</summary>
    private static SKPath Blob(float x, float y, float width, float height, float lean)
    {
        // A positive lean moves the top left, the way the slime faces, while the base stays put.
        // The base curve's control point is 3 lower, which makes its middle sag by half of that,
        // 1.5; baseY sits 2 above the ground, so the sag stays above it.
        var half = width / 2f;
        var top = new SKPoint(x - lean, y - height);
        using var builder = new SKPathBuilder();
        builder.MoveTo(x - half, y);
        builder.CubicTo(x - half - 4f, y - (height * 0.55f), top.X - (half * 0.75f), top.Y, top.X, top.Y);
        builder.CubicTo(top.X + (half * 0.8f), top.Y, x + half + 5f, y - (height * 0.5f), x + half, y);
        builder.QuadTo(x, y + 3f, x - half, y);
        builder.Close();
        return builder.Detach();
    }

    private static void DrawShell(SKCanvas canvas, float x, float y, float width, float height, float lean, SlimeStyle style)
    {
        // Across and Size are shares of the body's width and Up is a share of its height, so the
        // stones follow squash and stretch. Later stones are painted over earlier ones.
        var stones = new (float Across, float Up, float Size)[] { (-0.2f, 0.92f, 0.2f), (0.12f, 0.95f, 0.22f), (0.33f, 0.72f, 0.17f), (-0.38f, 0.66f, 0.15f) };
        foreach (var (across, up, size) in stones)
        {
            // A stone moves with the lean in proportion to its height on the body: with a lean of
            // 10, the one at 0.92 moves 9.2 to the left and the one at 0.66 moves 6.6.
            var centre = new SKPoint(x + (across * width) - (lean * up), y - (up * height));
            var r = size * width;
            using var builder = new SKPathBuilder();
            for (var i = 0; i < 6; i++)
            {
                // Six corners lie 60 degrees apart. The start angle and the hash input both come
                // from the stone's place, so the stones differ from each other without depending
                // on the frame. The 0.7 on y flattens them.
                var turn = (i / 6f * 2f * MathF.PI) + (across * 3f);
                var reach = r * (0.75f + (0.25f * Ink.Hash((int)(across * 100) + i)));
                var point = new SKPoint(centre.X + (MathF.Cos(turn) * reach), centre.Y + (MathF.Sin(turn) * reach * 0.7f));
                if (i == 0)
                {
                    builder.MoveTo(point);
                }
                else
                {
                    builder.LineTo(point);
                }
            }

            builder.Close();
            using var stone = builder.Detach();
            Ink.ShadedShape(canvas, stone, style.Stone, style.StoneDark, style.Outline, style.Rim, 1.5f);
            using var moss = Ink.Fill(style.Moss);
            canvas.DrawOval(new SKRect(centre.X - (r * 0.5f), centre.Y - (r * 0.55f), centre.X + (r * 0.2f), centre.Y - (r * 0.2f)), moss);
        }
    }

    private static void DrawFace(SKCanvas canvas, float x, float y, float width, float height, SlimePose pose, SlimeStyle style)
    {
        var eyeY = y - (height * 0.55f);
        // The eyes sit at 0.55 of the height, so the face takes 0.55 of the lean and stays in
        // place on the tilted body.
        var front = x - (width * 0.22f) - (pose.Lean * 0.55f);
        var white = Ink.Fill(new SKColor(0xFB, 0xFF, 0xF4));
        using var dark = Ink.Fill(style.Eye);
        using var edge = Ink.Stroke(style.Outline, 1.4f);
        foreach (var dx in new[] { -9f, 4f })
        {
            var eye = new SKPoint(front + (dx * style.Size), eyeY);
            // Shut eyes are two crossed strokes, and the rest of the eye is skipped.
            if (pose.EyesShut)
            {
                canvas.DrawLine(eye + new SKPoint(-3.5f, -2.5f), eye + new SKPoint(3.5f, 2.5f), edge);
                canvas.DrawLine(eye + new SKPoint(-3.5f, 2.5f), eye + new SKPoint(3.5f, -2.5f), edge);
                continue;
            }

            // Half the eye's height follows the squash at a weaker rate: a squash of 0.3 gives 6 ×
            // 0.82 = 4.92, and a stretch of -0.22 gives about 6.8.
            var rect = new SKRect(eye.X - 4.6f, eye.Y - 6f * (1f - (pose.Squash * 0.6f)), eye.X + 4.6f, eye.Y + 6f * (1f - (pose.Squash * 0.6f)));
            canvas.DrawOval(rect, white);
            canvas.DrawOval(rect, edge);
            // The pupil is set left of the middle, so the slime looks where it faces.
            canvas.DrawCircle(eye.X - 1.6f, eye.Y + 0.5f, 2.7f, dark);
            using var spark = Ink.Fill(SKColors.White);
            canvas.DrawCircle(eye.X - 0.6f, eye.Y - 1.4f, 1f, spark);
        }

        white.Dispose();
        var mouth = new SKPoint(front - 2f, eyeY + 10f);
        // Blended poses pass through small Mouth values, and up to 0.1 the smile stands in for an
        // oval too thin to read. An open mouth drops further than it rises: at 1 it goes 2 up and
        // 5 down.
        if (pose.Mouth > 0.1f)
        {
            using var open = Ink.Fill(new SKColor(0x3A, 0x10, 0x18));
            canvas.DrawOval(new SKRect(mouth.X - 5f, mouth.Y - (2f * pose.Mouth), mouth.X + 5f, mouth.Y + (5f * pose.Mouth)), open);
            canvas.DrawOval(new SKRect(mouth.X - 5f, mouth.Y - (2f * pose.Mouth), mouth.X + 5f, mouth.Y + (5f * pose.Mouth)), edge);
        }
        else
        {
            using var smile = Ink.Stroke(style.Outline, 1.6f);
            using var arc = new SKPathBuilder();
            arc.MoveTo(mouth.X - 4f, mouth.Y);
            // Canvas y grows downwards, so the lower control point bends the line into a smile.
            arc.QuadTo(mouth.X, mouth.Y + 3f, mouth.X + 4f, mouth.Y);
            using var path = arc.Detach();
            canvas.DrawPath(path, smile);
        }
    }

    /// <summary>Drops flung out along the ground when it lands hard.</summary>
    private static void DrawSplat(SKCanvas canvas, float x, float ground, float width, float amount, SlimeStyle style)
    {
        for (var i = 0; i < 7; i++)
        {
            // Even drops fly left and odd ones right, four against three. Reach starts at the
            // body's edge and grows with the amount, as does the rise.
            var side = i % 2 == 0 ? -1f : 1f;
            var reach = (width * 0.5f) + (amount * (10f + (22f * Ink.Hash(i + 11))));
            var rise = amount * (4f + (16f * Ink.Hash(i + 31)));
            var drop = new SKPoint(x + (side * reach), ground - rise);
            var r = 2.2f + (2.5f * Ink.Hash(i + 51));
            using var outline = Ink.Fill(style.Outline);
            // The outline is a disc 1.2 larger, painted first so that the fill leaves only its rim
            // showing.
            canvas.DrawCircle(drop, r + 1.2f, outline);
            using var fill = Ink.Fill(Ink.Mix(style.Top, style.Bottom, 0.4f));
            canvas.DrawCircle(drop, r, fill);
        }
    }

    /// <summary>
    /// Idle and run follow the phase and come back to their starting pose after a full cycle. The
    /// other actions run through keys and end on the default pose, so they settle at rest. An
    /// unknown action throws, and its message lists the valid names, so a new case needs adding
    /// there too.
    /// </summary>
    private static SlimePose Pose(string action, ArtFrame frame)
    {
        var turn = frame.Phase * 2f * MathF.PI;
        return action switch
        {
            "idle" => new SlimePose { Squash = 0.06f * MathF.Sin(turn), Lean = 1.5f * MathF.Sin(turn + 1f) },
            "run" => Hop(frame.Phase),
            "attack" => Keyed(
            [
                new SlimePose { Squash = 0.26f, Lean = 2f },
                new SlimePose { Squash = -0.22f, Lift = 16f, Shift = -14f, Lean = 10f, Mouth = 0.6f },
                new SlimePose { Squash = 0.3f, Shift = -26f, Lean = 6f, Mouth = 1f, Splat = 0.5f },
                new SlimePose { Squash = 0.2f, Shift = -24f, Lean = 3f, Mouth = 0.6f, Splat = 0.8f },
                new SlimePose { Squash = -0.05f, Lift = 5f, Shift = -10f, Lean = -2f },
                new SlimePose(),
            ], frame),
            "skill" => Keyed(
            [
                new SlimePose { Squash = 0.3f, Mouth = 0.2f },
                new SlimePose { Squash = 0.38f, Mouth = 0.4f },
                new SlimePose { Squash = -0.26f, Lift = 30f, Shift = -6f, Lean = 6f, Mouth = 0.8f },
                new SlimePose { Squash = -0.18f, Lift = 36f, Shift = -10f, Lean = 4f, Mouth = 1f },
                new SlimePose { Squash = 0.48f, Shift = -12f, Mouth = 1f, Splat = 0.6f },
                new SlimePose { Squash = 0.32f, Shift = -12f, Mouth = 0.6f, Splat = 1f },
                new SlimePose { Squash = 0.1f, Shift = -6f, Splat = 0.3f },
                new SlimePose(),
            ], frame),
            "beAttacked" => Keyed(
            [
                new SlimePose { Squash = 0.32f, Shift = 7f, Lean = -8f, EyesShut = true, Hurt = 1f },
                new SlimePose { Squash = 0.14f, Shift = 6f, Lean = -5f, EyesShut = true, Hurt = 0.45f },
                new SlimePose { Squash = -0.04f, Shift = 2f, Lean = -1f, Hurt = 0.1f },
                new SlimePose(),
            ], frame),
            _ => throw new RecipeException($"A slime has no action '{action}'; it has idle, run, attack, skill and beAttacked."),
        };
    }

    /// <summary>One hop a cycle: squashed on landing, stretched in the air.</summary>
    private static SlimePose Hop(float phase)
    {
        // Height follows half a sine: 0 at phase 0, 1 at 0.5 and 0 again at 1.
        var air = MathF.Sin(phase * MathF.PI);
        // Landing is 1 at phase 0, gone by 1/6, and climbs again from 5/6 to 1, so the squash
        // joins up across the loop. Squash is 0.22 at the ends and -0.14 at the top of the hop.
        var landing = MathF.Max(0f, 1f - (phase * 6f)) + MathF.Max(0f, (phase * 6f) - 5f);
        return new SlimePose { Lift = 20f * air, Squash = (0.22f * landing) - (0.14f * air), Lean = 8f * air };
    }

    /// <summary>
    /// Spreads the keys evenly over the clip, whatever its frame count, and blends the two around
    /// the frame. The first frame lands on the first key and the last frame on the last. It needs
    /// at least two keys.
    /// </summary>
    private static SlimePose Keyed(SlimePose[] keys, ArtFrame frame)
    {
        // Six keys over 8 frames put frame 3 at 3 × 5 / 7 ≈ 2.14, a little past the third key. A
        // clip of one frame takes the first key, which avoids dividing by zero.
        var at = frame.Count <= 1 ? 0f : frame.Index * (keys.Length - 1) / (float)(frame.Count - 1);
        // On the last frame the position equals the last key's index. The cap keeps index + 1
        // inside the array and leaves t at 1.
        var index = Math.Min((int)at, keys.Length - 2);
        var t = at - index;
        // Smoothstep eases in and out of each key: 0.25 becomes about 0.16, while 0, 0.5 and 1
        // stay as they are.
        t = t * t * (3f - (2f * t));
        // Numbers are blended, but shut eyes can't be, so they switch halfway. A new pose property
        // must be added to the blend below, or keyed actions will lose it.
        var (a, b) = (keys[index], keys[index + 1]);
        return new SlimePose
        {
            Squash = a.Squash + ((b.Squash - a.Squash) * t),
            Lift = a.Lift + ((b.Lift - a.Lift) * t),
            Shift = a.Shift + ((b.Shift - a.Shift) * t),
            Lean = a.Lean + ((b.Lean - a.Lean) * t),
            Mouth = a.Mouth + ((b.Mouth - a.Mouth) * t),
            Splat = a.Splat + ((b.Splat - a.Splat) * t),
            Hurt = a.Hurt + ((b.Hurt - a.Hurt) * t),
            EyesShut = t < 0.5f ? a.EyesShut : b.EyesShut,
        };
    }

    /// <summary>
    /// The default value, all zeros and eyes open, is the slime at rest, so a key names only what
    /// differs from that.
    /// </summary>
    private readonly record struct SlimePose
    {
        /// <summary>Wider and lower above 0, narrower and taller below.</summary>
        public float Squash { get; init; }

        /// <summary>
        /// Height of the base above the ground, in grid units.
        /// </summary>
        public float Lift { get; init; }

        /// <summary>
        /// Offset along the ground in grid units; negative is forwards, positive is knocked back.
        /// </summary>
        public float Shift { get; init; }

        /// <summary>How far its top leans forward, in pixels.</summary>
        public float Lean { get; init; }

        public float Mouth { get; init; }

        public float Splat { get; init; }

        /// <summary>
        /// Strength of the hit flash. The keys stay within 0 to 1, and Paint scales the value into
        /// a byte of alpha.
        /// </summary>
        public float Hurt { get; init; }

        public bool EyesShut { get; init; }
    }
}
