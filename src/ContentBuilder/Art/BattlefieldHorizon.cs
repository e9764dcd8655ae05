/*
 * Draws the skyline of a battle picture straight onto the caller's canvas, with no layer of its
 * own. Paint picks the helpers by the style's scene, gives them places as fractions of the width
 * and heights as fractions of the height, then lays fog over their feet. Heights are subtracted
 * from the ground line, because y grows downwards. Closed shapes go through Solid, which fills
 * them and adds the moonlit rim; trees, reeds, rails and beams are plain strokes without one.
 * Seeds and loop indexes feed Ink.Hash to vary the shapes.
 */
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// The horizon of a battle background, standing on the picture's bottom edge: dark shapes of the place (the town's
/// gate and houses, fields, the mill, the marsh's dead trees and reeds, the bell tower) with warm windows and a thin
/// moonlit edge on their right.
/// </summary>
internal static class BattlefieldHorizon
{
    public static void Paint(SKCanvas canvas, SKSize size, BattlefieldStyle style)
    {
        var (w, h) = (size.Width, size.Height);
        var ground = h;
        // The fog is set up here but drawn after the switch, so that it covers the shapes: clear
        // at 60% of the height and strongest at the bottom, where it softens the line on which
        // they stand.
        using var haze = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0f, h * 0.6f), new SKPoint(0f, h),
                [Ink.Scaled(style.Fog, 0f), Ink.Scaled(style.Fog, 0.8f)], SKShaderTileMode.Clamp),
        };
        // Within a scene, what is drawn later covers what came before. An unknown name throws
        // before anything is painted, and BattlefieldGround.Paint has to know the same names.
        switch (style.Scene)
        {
            case "outskirts":
                Wall(canvas, 0f, w * 0.06f, ground, h * 0.3f, style);
                Gate(canvas, w * 0.06f, ground, h * 0.45f, style);
                // The houses stand 0.022 of the width apart and are 0.02 wide, so a sliver of sky
                // stays between their walls. They come after the gate, whose width follows its
                // height, so where the gate is wide enough to reach them they stand in front of
                // it.
                for (var i = 0; i < 6; i++)
                {
                    House(canvas, w * (0.1f + (i * 0.022f)), ground, w * 0.02f, h * (0.2f + (0.1f * Ink.Hash(i + 4))), style, i);
                }

                Fields(canvas, w * 0.3f, w * 0.52f, ground, h, style);
                Windmill(canvas, w * 0.58f, ground, h * 0.55f, style);
                House(canvas, w * 0.615f, ground, w * 0.022f, h * 0.22f, style, 9);
                for (var i = 0; i < 9; i++)
                {
                    DeadTree(canvas, w * (0.7f + (0.3f * Ink.Hash(i + 20))), ground, h * (0.3f + (0.3f * Ink.Hash(i + 40))), style, i);
                }

                Reeds(canvas, w * 0.68f, w, ground, h, style);
                break;
            case "mill":
                for (var i = 0; i < 4; i++)
                {
                    DeadTree(canvas, w * (0.05f + (0.2f * Ink.Hash(i + 60))), ground, h * (0.5f + (0.3f * Ink.Hash(i + 61))), style, i);
                }

                RuinedMill(canvas, w * 0.5f, ground, w * 0.26f, h * 0.7f, style);
                Fields(canvas, w * 0.72f, w, ground, h, style);
                break;
            case "marsh":
                for (var i = 0; i < 12; i++)
                {
                    DeadTree(canvas, w * Ink.Hash(i + 80), ground, h * (0.3f + (0.4f * Ink.Hash(i + 90))), style, i);
                }

                Reeds(canvas, 0f, w, ground, h, style);
                break;
            case "tower":
                Wall(canvas, 0f, w * 0.4f, ground, h * 0.35f, style);
                Wall(canvas, w * 0.72f, w, ground, h * 0.38f, style);
                BellTower(canvas, w * 0.56f, ground, w * 0.11f, h * 0.86f, style);
                // The trees stand at 0.1, 0.35 and 0.6 of the width. The last is in front of the
                // tower, which spans 0.505 to 0.615, so the tower has to be drawn first.
                for (var i = 0; i < 3; i++)
                {
                    DeadTree(canvas, w * (0.1f + (0.25f * i)), ground, h * 0.5f, style, i + 5);
                }

                break;
            default:
                throw new RecipeException($"There is no battlefield '{style.Scene}'; there are outskirts, mill, marsh and tower.");
        }

        canvas.DrawRect(new SKRect(0f, h * 0.6f, w, h), haze);
    }

    /// <summary>
    /// Fill and rim are done shape by shape, so a later shape covers the rim of one behind it and
    /// the nearer outline stays readable.
    /// </summary>
    private static void Solid(SKCanvas canvas, SKPath path, BattlefieldStyle style)
    {
        using var fill = Ink.Fill(style.Silhouette);
        canvas.DrawPath(path, fill);
        Ink.RimLight(canvas, path, Ink.Mix(style.Moon, style.RidgeFar, 0.3f), 2.5f);
    }

    private static void Wall(SKCanvas canvas, float left, float right, float ground, float height, BattlefieldStyle style)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(left, ground);
        builder.LineTo(left, ground - height);
        // Each 22 pixel step is a tooth 11 wide and 10 high, then a notch 11 wide whose end is
        // held to right. For a wall from 0 to 100 the last step begins at 88, its tooth ends at 99
        // and the notch stops at 100 instead of 110.
        for (var x = left; x < right; x += 22f)
        {
            builder.LineTo(x, ground - height - 10f);
            builder.LineTo(x + 11f, ground - height - 10f);
            builder.LineTo(x + 11f, ground - height);
            builder.LineTo(Math.Min(right, x + 22f), ground - height);
        }

        builder.LineTo(right, ground);
        builder.Close();
        using var path = builder.Detach();
        Solid(canvas, path, style);
    }

    private static void Gate(SKCanvas canvas, float x, float ground, float height, BattlefieldStyle style)
    {
        var width = height * 0.7f;
        using var builder = new SKPathBuilder();
        builder.MoveTo(x, ground);
        builder.LineTo(x, ground - height);
        builder.LineTo(x + (width * 0.2f), ground - height - 18f);
        builder.LineTo(x + (width * 0.8f), ground - height - 18f);
        builder.LineTo(x + width, ground - height);
        builder.LineTo(x + width, ground);
        // The outline turns inwards here to go round the archway, so the opening is left out of
        // the fill and the background shows through. The curve's control point is at 0.7 of the
        // height, which puts the crown of the arch at 0.575.
        builder.LineTo(x + (width * 0.75f), ground);
        builder.LineTo(x + (width * 0.75f), ground - (height * 0.45f));
        builder.QuadTo(x + (width * 0.5f), ground - (height * 0.7f), x + (width * 0.25f), ground - (height * 0.45f));
        builder.LineTo(x + (width * 0.25f), ground);
        builder.Close();
        using var path = builder.Detach();
        Solid(canvas, path, style);
        Ink.Glow(canvas, new SKPoint(x + (width * 0.5f), ground - (height * 0.2f)), height * 0.25f, Ink.Scaled(style.Window, 0.5f));
        Lantern(canvas, new SKPoint(x + (width * 0.15f), ground - (height * 0.55f)), style);
        Lantern(canvas, new SKPoint(x + (width * 0.85f), ground - (height * 0.55f)), style);
    }

    /// <summary>
    /// The height given is that of the walls; the roof adds 0.45 of it, so walls of 0.3h make a
    /// house 0.435h tall. The seed decides on the chimney and the lit window, so neighbours need
    /// different seeds to differ in them.
    /// </summary>
    private static void House(SKCanvas canvas, float x, float ground, float width, float height, BattlefieldStyle style, int seed)
    {
        var roof = height * 0.45f;
        using var builder = new SKPathBuilder();
        builder.MoveTo(x, ground);
        builder.LineTo(x, ground - height);
        builder.LineTo(x + (width * 0.5f), ground - height - roof);
        builder.LineTo(x + width, ground - height);
        builder.LineTo(x + width, ground);
        builder.Close();
        if (Ink.Hash(seed + 100) > 0.5f)
        {
            // The chimney joins the house's path so that Solid treats both as one shape. Its foot,
            // 0.3 up the roof, lies below the slope, which falls from 0.7 to 0.4 across the
            // chimney's width, so no gap shows.
            builder.AddRect(new SKRect(x + (width * 0.65f), ground - height - (roof * 0.9f), x + (width * 0.8f), ground - height - (roof * 0.3f)));
        }

        using var path = builder.Detach();
        Solid(canvas, path, style);
        var lit = Ink.Hash(seed + 7) > 0.3f;
        if (lit)
        {
            var window = new SKRect(x + (width * 0.3f), ground - (height * 0.7f), x + (width * 0.55f), ground - (height * 0.45f));
            Ink.Glow(canvas, new SKPoint(window.MidX, window.MidY), width * 0.5f, Ink.Scaled(style.Window, 0.45f));
            using var pane = Ink.Fill(style.Window);
            canvas.DrawRect(window, pane);
        }
    }

    private static void Lantern(SKCanvas canvas, SKPoint at, BattlefieldStyle style)
    {
        Ink.Glow(canvas, at, 22f, Ink.Scaled(style.Window, 0.6f));
        using var flame = Ink.Fill(Ink.Mix(style.Window, SKColors.White, 0.4f));
        canvas.DrawCircle(at, 3f, flame);
    }

    private static void Fields(SKCanvas canvas, float left, float right, float ground, float h, BattlefieldStyle style)
    {
        for (var i = 0; i < 5; i++)
        {
            var x = left + ((right - left) * Ink.Hash(i + 130));
            var r = h * (0.08f + (0.04f * Ink.Hash(i + 140)));
            using var stack = new SKPathBuilder();
            stack.MoveTo(x - r, ground);
            stack.QuadTo(x - r, ground - (r * 1.6f), x, ground - (r * 1.9f));
            stack.QuadTo(x + r, ground - (r * 1.6f), x + r, ground);
            stack.Close();
            using var path = stack.Detach();
            Solid(canvas, path, style);
        }

        using var rail = Ink.Stroke(style.Silhouette, 3f);
        // Posts stand every 34 pixels short of right, while the rails run on to right itself: from
        // 300 to 520 there are seven posts, the last at 504.
        for (var x = left; x < right; x += 34f)
        {
            canvas.DrawLine(x, ground, x, ground - (h * 0.12f), rail);
        }

        canvas.DrawLine(left, ground - (h * 0.08f), right, ground - (h * 0.08f), rail);
        canvas.DrawLine(left, ground - (h * 0.04f), right, ground - (h * 0.04f), rail);
    }

    private static void Windmill(SKCanvas canvas, float x, float ground, float height, BattlefieldStyle style)
    {
        var baseHalf = height * 0.14f;
        var topHalf = height * 0.08f;
        var top = ground - (height * 0.62f);
        using var body = new SKPathBuilder();
        body.MoveTo(x - baseHalf, ground);
        body.LineTo(x - topHalf, top);
        body.LineTo(x, top - (height * 0.08f));
        body.LineTo(x + topHalf, top);
        body.LineTo(x + baseHalf, ground);
        body.Close();
        using var path = body.Detach();
        Solid(canvas, path, style);
        var hub = new SKPoint(x, top + (height * 0.04f));
        for (var i = 0; i < 4; i++)
        {
            var angle = (i * MathF.PI / 2f) + 0.35f;
            var dir = new SKPoint(MathF.Cos(angle), MathF.Sin(angle));
            // This is dir turned by 90 degrees, so that a sail can be laid out along its own arm.
            // The sail lies 2 to 14 pixels to one side of the arm, and its outer side starts at a
            // quarter of the length, which tapers it towards the hub. The length follows the
            // height, but the 2 and 14 are fixed pixels.
            var across = new SKPoint(-dir.Y, dir.X);
            var length = height * 0.38f;
            using var sail = new SKPathBuilder();
            sail.MoveTo(hub + Scale(across, 2f));
            sail.LineTo(hub + Scale(dir, length) + Scale(across, 2f));
            sail.LineTo(hub + Scale(dir, length) + Scale(across, 14f));
            sail.LineTo(hub + Scale(dir, length * 0.25f) + Scale(across, 14f));
            sail.Close();
            using var blade = sail.Detach();
            Solid(canvas, blade, style);
        }

        // The window comes after the sails, so no sail covers its light.
        var window = new SKPoint(x, ground - (height * 0.3f));
        Ink.Glow(canvas, window, height * 0.06f, Ink.Scaled(style.Window, 0.5f));
        using var pane = Ink.Fill(style.Window);
        canvas.DrawRect(new SKRect(window.X - 4f, window.Y - 6f, window.X + 4f, window.Y + 6f), pane);
    }

    private static void RuinedMill(SKCanvas canvas, float x, float ground, float width, float height, BattlefieldStyle style)
    {
        using var body = new SKPathBuilder();
        var left = x - (width / 2f);
        // The broken top is a run of points from left to right, and the two beams start on those
        // at 0.42 and 0.62 of the width. Move these points without the beams and the beams come
        // loose from the wall.
        body.MoveTo(left, ground);
        body.LineTo(left, ground - (height * 0.55f));
        body.LineTo(left + (width * 0.3f), ground - (height * 0.9f));
        body.LineTo(left + (width * 0.42f), ground - (height * 0.72f));
        body.LineTo(left + (width * 0.5f), ground - (height * 0.8f));
        body.LineTo(left + (width * 0.62f), ground - (height * 0.6f));
        body.LineTo(left + (width * 0.8f), ground - (height * 0.62f));
        body.LineTo(left + width, ground - (height * 0.45f));
        body.LineTo(left + width, ground);
        body.Close();
        using var path = body.Detach();
        Solid(canvas, path, style);
        using var beams = Ink.Stroke(style.Silhouette, 4f);
        canvas.DrawLine(left + (width * 0.42f), ground - (height * 0.72f), left + (width * 0.55f), ground - (height * 0.98f), beams);
        canvas.DrawLine(left + (width * 0.62f), ground - (height * 0.6f), left + (width * 0.7f), ground - (height * 0.85f), beams);
        // The wheel's centre is as far above the ground as its radius, 0.22 of the height, so that
        // it touches down. It lies only 0.05 of the height beyond the wall, so the wheel overlaps
        // the building.
        var wheel = new SKPoint(left + width + (height * 0.05f), ground - (height * 0.22f));
        using var rim = Ink.Stroke(style.Silhouette, 6f);
        canvas.DrawCircle(wheel, height * 0.22f, rim);
        for (var i = 0; i < 8; i++)
        {
            var angle = i / 8f * 2f * MathF.PI;
            canvas.DrawLine(wheel, wheel + new SKPoint(MathF.Cos(angle) * height * 0.22f, MathF.Sin(angle) * height * 0.22f), rim);
        }

        for (var i = 0; i < 3; i++)
        {
            var window = new SKPoint(left + (width * (0.2f + (i * 0.25f))), ground - (height * 0.3f));
            // The middle window is bright and the outer two nearly out. A pane is always 0.2
            // stronger than its glow, which gives 0.8 against 0.35.
            var glow = i == 1 ? 0.6f : 0.15f;
            Ink.Glow(canvas, window, height * 0.08f, Ink.Scaled(style.Window, glow));
            using var pane = Ink.Fill(Ink.Scaled(style.Window, glow + 0.2f));
            canvas.DrawRect(new SKRect(window.X - 6f, window.Y - 9f, window.X + 6f, window.Y + 9f), pane);
        }
    }

    private static void BellTower(SKCanvas canvas, float x, float ground, float width, float height, BattlefieldStyle style)
    {
        var half = width / 2f;
        using var body = new SKPathBuilder();
        body.MoveTo(x - half, ground);
        body.LineTo(x - half, ground - (height * 0.7f));
        body.LineTo(x - (half * 1.15f), ground - (height * 0.72f));
        body.LineTo(x, ground - height);
        body.LineTo(x + (half * 1.15f), ground - (height * 0.72f));
        body.LineTo(x + half, ground - (height * 0.7f));
        body.LineTo(x + half, ground);
        body.Close();
        // The belfry isn't a hole: Solid fills the whole tower, then the glow, the lit arch and
        // the dark bell go on top. The bell must come last or the light would hide it. Its widths
        // come from half, as the arch's do, and its heights from the arch, so the two scale
        // together.
        var arch = new SKRect(x - (half * 0.55f), ground - (height * 0.66f), x + (half * 0.55f), ground - (height * 0.46f));
        using var path = body.Detach();
        Solid(canvas, path, style);
        Ink.Glow(canvas, new SKPoint(arch.MidX, arch.MidY), width * 0.6f, Ink.Scaled(style.Window, 0.4f));
        using var light = Ink.Fill(Ink.Scaled(style.Window, 0.75f));
        canvas.DrawRoundRect(arch, half * 0.5f, half * 0.5f, light);
        using var bell = new SKPathBuilder();
        bell.MoveTo(arch.MidX - (half * 0.3f), arch.Bottom - (arch.Height * 0.15f));
        bell.QuadTo(arch.MidX - (half * 0.28f), arch.Top + (arch.Height * 0.25f), arch.MidX, arch.Top + (arch.Height * 0.2f));
        bell.QuadTo(arch.MidX + (half * 0.28f), arch.Top + (arch.Height * 0.25f), arch.MidX + (half * 0.3f), arch.Bottom - (arch.Height * 0.15f));
        bell.Close();
        using var bellPath = bell.Detach();
        using var dark = Ink.Fill(style.Silhouette);
        canvas.DrawPath(bellPath, dark);
        for (var i = 0; i < 3; i++)
        {
            // Three slits, each 0.06 of the height tall, run from 0.38 down to 0.12, below the
            // foot of the arch at 0.46.
            var window = new SKRect(x - 4f, ground - (height * (0.38f - (i * 0.1f))), x + 4f, ground - (height * (0.32f - (i * 0.1f))));
            using var pane = Ink.Fill(Ink.Scaled(style.Window, 0.5f));
            canvas.DrawRect(window, pane);
        }
    }

    private static void DeadTree(SKCanvas canvas, float x, float ground, float height, BattlefieldStyle style, int seed)
    {
        using var trunk = Ink.Stroke(style.Silhouette, 3f + (height * 0.03f));
        var lean = (Ink.Hash(seed + 500) - 0.5f) * height * 0.2f;
        var top = new SKPoint(x + lean, ground - height);
        canvas.DrawLine(new SKPoint(x, ground), top, trunk);
        for (var i = 0; i < 4; i++)
        {
            var along = 0.4f + (0.15f * i);
            // Branches leave at 0.4, 0.55, 0.7 and 0.85 of the trunk. Taking the same share of the
            // lean as of the height keeps their roots on the slanting trunk.
            var from = new SKPoint(x + (lean * along), ground - (height * along));
            var side = i % 2 == 0 ? -1f : 1f;
            var reach = height * (0.18f + (0.12f * Ink.Hash(seed * 7 + i)));
            var to = from + new SKPoint(side * reach, -reach * 0.6f);
            using var branch = Ink.Stroke(style.Silhouette, 1.5f + (height * 0.012f));
            canvas.DrawLine(from, to, branch);
            // The twig climbs more steeply than its branch, 0.35 up for 0.3 out against 0.6 up for
            // 1 out, so the limb bends upwards.
            canvas.DrawLine(to, to + new SKPoint(side * reach * 0.3f, -reach * 0.35f), branch);
        }
    }

    private static void Reeds(SKCanvas canvas, float left, float right, float ground, float h, BattlefieldStyle style)
    {
        using var stem = Ink.Stroke(style.Silhouette, 1.6f);
        // Reeds stand 5 pixels apart with up to 4 of jitter for a hash between 0 and 1. That is
        // less than the step, so their feet keep their order from left to right. The index sets
        // the place and also seeds the hashes.
        for (var i = 0; left + (i * 5f) < right; i++)
        {
            var x = left + (i * 5f) + (Ink.Hash(i + 700) * 4f);
            var height = h * (0.08f + (0.14f * Ink.Hash(i + 800)));
            // Taking off 0.3 instead of 0.5 favours a bend to the right: from -2.4 to 5.6 pixels
            // for a hash between 0 and 1.
            var bend = (Ink.Hash(i + 900) - 0.3f) * 8f;
            canvas.DrawLine(x, ground, x + bend, ground - height, stem);
            if (Ink.Hash(i + 1000) > 0.7f)
            {
                using var head = Ink.Fill(style.Silhouette);
                canvas.DrawOval(new SKRect(x + bend - 2f, ground - height - 6f, x + bend + 2f, ground - height + 2f), head);
            }
        }
    }

    private static SKPoint Scale(SKPoint v, float s) => new(v.X * s, v.Y * s);
}
