/*
 * Draws one frame of a two-legged figure as layered vector shapes. Paint turns the style's action
 * and weapon into a pose, has HumanoidBody turn that pose into joint positions, and hands those
 * joints to static helpers that share nothing but the canvas and their arguments. Nothing sorts by
 * depth: whatever is drawn later covers what came before, so the order of calls in Paint is what
 * puts the cape behind the body and the near arm in front. Strings in the style choose the
 * garment, headgear and weapon shapes, while most outlining, shading and rim light is left to Ink.
 */
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// A figure on two legs facing left, built from parts (legs, body, head, arms, what it wears and holds) placed by a
/// pose of the clip's action and frame, outlined dark and rimmed with moonlight from behind. Drawn on a 192×176 grid
/// with the feet at (110, 166), scaled to the frame; the room in front is for the weapon's reach.
/// </summary>
internal sealed class HumanoidPainter : Painter<HumanoidStyle>
{
    /// <summary>
    /// Sizes and offsets below are in units of this grid, not frame pixels. A 96×88 frame scales
    /// both axes by 0.5; a frame of another proportion stretches the figure, because the two axes
    /// are scaled separately.
    /// </summary>
    private const float GridWidth = 192f;
    private const float GridHeight = 176f;
    /// <summary>
    /// Besides placing the feet, this fixes the hems of the robe and the dress, which are measured
    /// up from the floor.
    /// </summary>
    private const float Ground = 166f;
    private const float Centre = 110f;

    public override string Name => "humanoid";

    protected override void Paint(SKCanvas canvas, ArtFrame frame, HumanoidStyle style)
    {
        canvas.Scale(frame.Width / GridWidth, frame.Height / GridHeight);
        var pose = HumanoidMoves.For(style.Action, style.Weapon, frame);
        var body = new HumanoidBody(style, pose, Centre, Ground);
        // The figure is drawn into its own transparent layer so that the hit flash below can tell
        // the figure's pixels from whatever the canvas already holds.
        canvas.SaveLayer();
        if (style.Cape)
        {
            DrawCape(canvas, body, style, pose, frame.Phase);
        }

        if (style.Quiver)
        {
            DrawQuiver(canvas, body, style);
        }

        // The far leg and far arm go first so that the near leg, garment and torso overlap them.
        // The garment follows both legs to hide the thighs, and the torso follows the garment to
        // cover its upper edge.
        DrawLeg(canvas, body.FarHip, body.FarKnee, body.FarAnkle, body.FarToe, style, far: true);
        DrawArm(canvas, body.FarShoulder, body.FarElbow, body.FarHand, style, far: true);
        DrawLeg(canvas, body.NearHip, body.NearKnee, body.NearAnkle, body.NearToe, style, far: false);
        DrawGarment(canvas, body, style, pose, frame.Phase);
        DrawTorso(canvas, body, style);
        DrawHead(canvas, body, style, pose);
        // The shield hangs on the far hand, whose arm is already painted, yet it is drawn after
        // the torso and head so that it covers the body instead of vanishing behind it.
        if (style.Shield)
        {
            DrawShield(canvas, body.FarHand, style);
        }

        if (style.Weapon == "bow")
        {
            DrawBow(canvas, body, style, pose);
        }

        // This has no case for a bow and draws nothing then, since the bow is drawn above. The
        // near arm comes afterwards so that its fist closes over the grip, or over the bowstring
        // when it is drawn.
        DrawHeldWeapon(canvas, body, style, pose);
        DrawArm(canvas, body.NearShoulder, body.NearElbow, body.NearHand, style, far: false);
        if (pose.Hurt > 0f)
        {
            // SrcATop tints only where the layer already has paint, so a rectangle over the whole
            // grid colours the figure and leaves the background alone. Alpha runs from 0 to 80 of
            // 255, so Hurt at 0.5 gives 40. The byte cast does not clamp, which is why Hurt has to
            // stay within 0 to 1.
            using var flash = new SKPaint { Color = new SKColor(0xFF, 0xE8, 0xE0, (byte)(80 * pose.Hurt)), BlendMode = SKBlendMode.SrcATop };
            canvas.DrawRect(new SKRect(0f, 0f, GridWidth, GridHeight), flash);
        }

        // Merges the layer into the canvas. The scale was set before the layer was saved, so it is
        // still in force after this.
        canvas.Restore();
    }

    /// <summary>
    /// Draws thigh, shin, boot shaft and foot in that order, each covering the end of the one
    /// before. The far leg gets a shade factor of 0.72 against 1 for the near leg, which keeps the
    /// two apart where they cross.
    /// </summary>
    private static void DrawLeg(SKCanvas canvas, SKPoint hip, SKPoint knee, SKPoint ankle, SKPoint toe, HumanoidStyle style, bool far)
    {
        var shade = far ? 0.72f : 1f;
        var width = 8.5f * style.Bulk;
        Ink.Limb(canvas, hip, knee, width, Ink.Darker(style.Trousers, shade), style.Outline, style.Rim);
        Ink.Limb(canvas, knee, ankle, width * 0.9f, Ink.Darker(style.Trousers, shade * 0.92f), style.Outline, style.Rim);
        var boot = Ink.Darker(style.Boots, shade);
        // The boot shaft starts 55% of the way from knee to ankle and is wider than the shin under
        // it (1.05 against 0.9 of the leg's width), so it hides the trouser leg completely there.
        Ink.Limb(canvas, Between(knee, ankle, 0.55f), ankle, width * 1.05f, boot, style.Outline, style.Rim);
        Ink.Limb(canvas, ankle, toe, width * 0.95f, boot, style.Outline, style.Rim);
    }

    private static void DrawArm(SKCanvas canvas, SKPoint shoulder, SKPoint elbow, SKPoint hand, HumanoidStyle style, bool far)
    {
        var shade = far ? 0.72f : 1f;
        var width = 7f * style.Bulk;
        var sleeve = Ink.Darker(style.Cloth, shade);
        Ink.Limb(canvas, shoulder, elbow, width, sleeve, style.Outline, style.Rim);
        // A cowl also changes the arms: the forearm stays in sleeve cloth and the fist is
        // darkened, where other figures show a bare forearm and hand.
        var forearm = style.Headgear == "cowl" ? Ink.Darker(style.Cloth, shade * 0.85f) : Ink.Darker(style.Skin, shade);
        Ink.Limb(canvas, elbow, hand, width * 0.85f, forearm, style.Outline, style.Rim);
        using var outline = Ink.Fill(style.Outline);
        // The fist is a plain disc over a disc 1.5 larger, which leaves a dark ring. At Bulk 1 the
        // radii are 4.34 and 5.84.
        canvas.DrawCircle(hand, (width * 0.62f) + 1.5f, outline);
        using var fist = Ink.Fill(style.Headgear == "cowl" ? Ink.Darker(style.Skin, 0.55f * shade) : Ink.Darker(style.Skin, shade));
        canvas.DrawCircle(hand, width * 0.62f, fist);
    }

    /// <summary>
    /// Builds the trunk on its own axes so that it leans with the pose: along runs from pelvis to
    /// neck and across is at right angles to it. Upright, along is (0, -1) and across is (1, 0), so
    /// adding across moves towards the back and subtracting it towards the front, the figure facing
    /// left.
    /// </summary>
    private static void DrawTorso(SKCanvas canvas, HumanoidBody body, HumanoidStyle style)
    {
        var along = Unit(body.Neck - body.Pelvis);
        var across = new SKPoint(-along.Y, along.X);
        var hipHalf = 8.5f * style.Bulk;
        var chestHalf = 10.5f * style.Bulk;
        using var builder = new SKPathBuilder();
        builder.MoveTo(body.Pelvis + Scale(across, hipHalf));
        builder.LineTo(body.Neck + Scale(across, chestHalf * 0.8f) - Scale(along, 3f));
        builder.QuadTo(body.Neck + Scale(along, 2f), body.Neck - Scale(across, chestHalf * 0.8f) - Scale(along, 3f));
        builder.LineTo(body.Pelvis - Scale(across, hipHalf));
        builder.Close();
        using var torso = builder.Detach();
        Ink.ShadedShape(canvas, torso, style.Cloth, style.ClothDark, style.Outline, style.Rim);
        if (style.Garment != "robe")
        {
            using var belt = Ink.Stroke(style.Leather, 3.5f * style.Bulk);
            canvas.DrawLine(body.Pelvis + Scale(across, hipHalf) + Scale(along, 3f), body.Pelvis - Scale(across, hipHalf) + Scale(along, 3f), belt);
            using var buckle = Ink.Fill(style.Trim);
            // Subtracting across puts the buckle on the front, 5.1 from the middle at Bulk 1.
            canvas.DrawCircle(body.Pelvis - Scale(across, hipHalf * 0.6f) + Scale(along, 3f), 1.8f * style.Bulk, buckle);
        }

        using var collar = Ink.Stroke(style.Trim, 2f);
        canvas.DrawLine(body.Neck + Scale(across, chestHalf * 0.55f) - Scale(along, 2f), body.Neck - Scale(across, chestHalf * 0.55f) - Scale(along, 2f), collar);
    }

    /// <summary>
    /// Draws the skirt part of the clothing, whose top, length and width depend on the garment. The
    /// robe hangs from the neck and the dress from the pelvis, but both take their length from the
    /// ground, so their hems stay at 163 and 159 however the body rises or sinks. Any other value
    /// gives a short skirt, 17 long at Stature 1, that moves up and down with the pelvis.
    /// </summary>
    private static void DrawGarment(SKCanvas canvas, HumanoidBody body, HumanoidStyle style, HumanoidPose pose, float phase)
    {
        // The sine completes one full turn as phase goes from 0 to 1, so the idle sway meets
        // itself when a clip loops. Flutter adds a steady push backwards of up to 6.
        var sway = (pose.Flutter * 6f) + (1.2f * MathF.Sin(phase * 2f * MathF.PI));
        var (top, topHalf, length, hemHalf, colour, dark) = style.Garment switch
        {
            "robe" => (body.Neck, 10f, Ground - body.Neck.Y - 3f, 19f, style.Cloth, style.ClothDark),
            "dress" => (body.Pelvis, 9f, Ground - body.Pelvis.Y - 7f, 17f, style.Cloth, style.ClothDark),
            _ => (body.Pelvis, 8.5f, 17f * style.Stature, 12f, style.ClothDark, Ink.Darker(style.ClothDark, 0.8f)),
        };
        topHalf *= style.Bulk;
        hemHalf *= style.Bulk;
        var hemY = top.Y + length;
        // The hem's middle takes 0.6 of the sway and its back corner the whole sway on top, so
        // cloth streams out behind while the front barely moves. With a sway of 5 the front corner
        // shifts by 3 and the back corner by 8.
        var hemX = top.X + (sway * 0.6f);
        using var builder = new SKPathBuilder();
        builder.MoveTo(top.X - topHalf, top.Y);
        builder.LineTo(top.X + topHalf, top.Y);
        builder.QuadTo(hemX + hemHalf + (sway * 0.5f), top.Y + (length * 0.6f), hemX + hemHalf + sway, hemY);
        builder.QuadTo(hemX, hemY + 3f, hemX - hemHalf, hemY - 1f);
        builder.QuadTo(top.X - topHalf - 2f, top.Y + (length * 0.6f), top.X - topHalf, top.Y);
        builder.Close();
        using var skirt = builder.Detach();
        Ink.ShadedShape(canvas, skirt, colour, dark, style.Outline, style.Rim);
        using var hem = Ink.Stroke(style.Trim, 2f);
        canvas.DrawLine(new SKPoint(hemX - hemHalf + 1f, hemY - 2f), new SKPoint(hemX + hemHalf + sway - 1f, hemY - 1f), hem);
        // The apron covers only the front of the skirt. Its top is fixed to the pelvis and its
        // lower edge follows the swaying hem, ending 6 to 7 above it so that the trim stays
        // visible.
        if (style.Apron)
        {
            using var apron = new SKPathBuilder();
            apron.MoveTo(body.Pelvis.X - 9f, body.Pelvis.Y + 1f);
            apron.LineTo(body.Pelvis.X + 2f, body.Pelvis.Y + 1f);
            apron.LineTo(hemX + 1f, hemY - 6f);
            apron.LineTo(hemX - hemHalf + 1f, hemY - 7f);
            apron.Close();
            using var path = apron.Detach();
            Ink.Shape(canvas, path, new SKColor(0xF2, 0xE8, 0xD2), style.Outline, style.Rim, 1.5f);
        }
    }

    private static void DrawHead(SKCanvas canvas, HumanoidBody body, HumanoidStyle style, HumanoidPose pose)
    {
        var head = body.Head;
        // The head follows only half of any change in Stature, so short figures get proportionally
        // larger heads: Stature 0.6 gives a radius of 10.4, not 7.8.
        var r = 13f * (0.5f + (0.5f * style.Stature));
        using var outline = Ink.Fill(style.Outline);
        canvas.DrawCircle(head, r + 2f, outline);
        var shadowed = style.Headgear is "cowl" or "hood";
        using var face = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(head + new SKPoint(-3f, -3f), r * 1.3f,
                [shadowed ? Ink.Darker(style.Skin, 0.7f) : style.Skin, Ink.Darker(style.Skin, shadowed ? 0.35f : 0.8f)], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(head, r, face);
        switch (style.Headgear)
        {
            case "helmet":
                DrawHelmet(canvas, head, r, style);
                break;
            case "hood":
            case "cowl":
                DrawHood(canvas, head, r, style, pose, pointed: style.Headgear == "cowl");
                break;
            case "kerchief":
                DrawKerchief(canvas, head, r, style);
                break;
            // Headgear that matches no case, including none at all, leaves the head bare with
            // hair.
            default:
                DrawHair(canvas, head, r, style);
                break;
        }

        // The eye and brow are painted after the headgear so that hair or a hood's shadow cannot
        // cover them. A cowl skips them because DrawHood gives it glowing eyes instead.
        if (style.Headgear != "cowl")
        {
            var eye = head + new SKPoint(-r * 0.52f, -r * 0.05f);
            using var dark = Ink.Fill(style.Outline);
            canvas.DrawCircle(eye, 1.6f, dark);
            using var brow = Ink.Stroke(Ink.Darker(style.Hair, 0.8f), 1.3f);
            canvas.DrawLine(eye + new SKPoint(-2.2f, -3.2f), eye + new SKPoint(2.2f, -3.8f), brow);
        }
    }

    private static void DrawHelmet(SKCanvas canvas, SKPoint head, float r, HumanoidStyle style)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(head.X - r - 1.5f, head.Y + 1f);
        // Starting at 180° and sweeping 180° goes over the top from the face side to the back.
        // With forceMoveTo false the arc joins the current contour; a new contour here would split
        // the dome's outline.
        builder.ArcTo(new SKRect(head.X - r - 1.5f, head.Y - r - 2f, head.X + r + 1.5f, head.Y + r + 1f), 180f, 180f, forceMoveTo: false);
        builder.LineTo(head.X + r + 1.5f, head.Y + 4f);
        builder.LineTo(head.X + (r * 0.3f), head.Y + 1f);
        builder.Close();
        using var dome = builder.Detach();
        Ink.ShadedShape(canvas, dome, style.Metal, style.MetalDark, style.Outline, style.Rim, 1.6f);
        using var guard = Ink.Stroke(style.MetalDark, 2.6f);
        canvas.DrawLine(head + new SKPoint(-r * 0.62f, -1f), head + new SKPoint(-r * 0.7f, r * 0.55f), guard);
        using var band = Ink.Stroke(style.Trim, 1.8f);
        canvas.DrawLine(head + new SKPoint(-r - 1f, 0.5f), head + new SKPoint(r + 1f, 0.5f), band);
        // The plume starts just in front of the crown and trails back past the helmet. It takes
        // the cape's colour, even on a figure that wears no cape.
        using var crest = new SKPathBuilder();
        crest.MoveTo(head.X - 3f, head.Y - r - 1f);
        crest.QuadTo(head.X + 6f, head.Y - r - 9f, head.X + r + 7f, head.Y - r + 1f);
        crest.QuadTo(head.X + 5f, head.Y - r - 2f, head.X + 2f, head.Y - r + 1f);
        crest.Close();
        using var plume = crest.Detach();
        Ink.Shape(canvas, plume, style.CapeColor, style.Outline, style.Rim, 1.3f);
    }

    /// <summary>
    /// Layers the hood over the face already drawn: a dark oval first, then the cloth with that
    /// same oval cut out, then any glowing eyes. The pointed form has a taller tip and a shadow of
    /// alpha 235 against 150, which all but hides the face.
    /// </summary>
    private static void DrawHood(SKCanvas canvas, SKPoint head, float r, HumanoidStyle style, HumanoidPose pose, bool pointed)
    {
        using var builder = new SKPathBuilder();
        var tip = pointed ? new SKPoint(head.X + r * 1.2f, head.Y - r * 1.9f) : new SKPoint(head.X + r * 0.9f, head.Y - r * 1.35f);
        builder.MoveTo(head.X - r * 0.75f, head.Y + r * 1.05f);
        builder.QuadTo(head.X - r * 1.45f, head.Y - r * 0.4f, head.X - r * 0.2f, head.Y - r * 1.3f);
        builder.QuadTo(tip.X - r * 0.2f, tip.Y + r * 0.2f, tip.X, tip.Y);
        builder.QuadTo(head.X + r * 1.6f, head.Y, head.X + r * 1.1f, head.Y + r * 1.3f);
        builder.QuadTo(head.X, head.Y + r * 1.4f, head.X - r * 0.75f, head.Y + r * 1.05f);
        builder.Close();
        using var hood = builder.Detach();
        using var openingBuilder = new SKPathBuilder();
        // The shadow oval below repeats this rectangle. Change both together, or the darkness will
        // no longer fill the opening exactly.
        openingBuilder.AddOval(new SKRect(head.X - r * 1.05f, head.Y - r * 0.75f, head.X + r * 0.25f, head.Y + r * 0.95f));
        using var opening = openingBuilder.Detach();
        using var cut = hood.Op(opening, SKPathOp.Difference);
        using var shadow = Ink.Fill(new SKColor(0x0A, 0x08, 0x10, (byte)(pointed ? 235 : 150)));
        canvas.DrawOval(new SKRect(head.X - r * 1.05f, head.Y - r * 0.75f, head.X + r * 0.25f, head.Y + r * 0.95f), shadow);
        // Op gives null when the path operation fails; the uncut hood is then drawn, closing over
        // the face rather than leaving the head without a hood.
        Ink.ShadedShape(canvas, cut ?? hood, style.Cloth, style.ClothDark, style.Outline, style.Rim, 1.6f);
        if (style.GlowingEyes || pointed)
        {
            // Keeps the eyes lit at any pose: glow runs from 0.55 to 1, so the halo's radius runs
            // from 2.75 to 5. Both eye offsets fall inside the opening.
            var glow = 0.55f + (0.45f * Math.Clamp(pose.Glow, 0f, 1f));
            foreach (var dx in new[] { -r * 0.62f, -r * 0.12f })
            {
                var eye = head + new SKPoint(dx, r * 0.05f);
                Ink.Glow(canvas, eye, 5f * glow, Ink.Scaled(style.GlowColor, 0.8f * glow));
                using var dot = Ink.Fill(Ink.Mix(style.GlowColor, SKColors.White, 0.5f));
                canvas.DrawCircle(eye, 1.4f, dot);
            }
        }
    }

    /// <summary>
    /// The hair goes down first, so it shows wherever the cloth does not reach, mainly at the nape.
    /// The point beyond the back of the head forms the kerchief's loose end.
    /// </summary>
    private static void DrawKerchief(SKCanvas canvas, SKPoint head, float r, HumanoidStyle style)
    {
        DrawHair(canvas, head, r, style);
        using var builder = new SKPathBuilder();
        builder.MoveTo(head.X - r - 1f, head.Y - 1f);
        builder.ArcTo(new SKRect(head.X - r - 1f, head.Y - r - 2f, head.X + r + 1f, head.Y + r), 180f, 180f, forceMoveTo: false);
        builder.LineTo(head.X + r + 6f, head.Y + 3f);
        builder.LineTo(head.X + r + 1f, head.Y + 5f);
        builder.QuadTo(head.X, head.Y - 2f, head.X - r - 1f, head.Y - 1f);
        builder.Close();
        using var cloth = builder.Detach();
        Ink.Shape(canvas, cloth, style.CapeColor, style.Outline, style.Rim, 1.5f);
        using var dots = Ink.Fill(new SKColor(0xF6, 0xE8, 0xD8, 0xC0));
        canvas.DrawCircle(head + new SKPoint(-3f, -r * 0.6f), 1.1f, dots);
        canvas.DrawCircle(head + new SKPoint(4f, -r * 0.7f), 1.1f, dots);
    }

    private static void DrawHair(SKCanvas canvas, SKPoint head, float r, HumanoidStyle style)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(head.X - r * 0.8f, head.Y - r * 0.3f);
        builder.QuadTo(head.X - r * 0.4f, head.Y - r * 1.35f, head.X + r * 0.6f, head.Y - r * 0.95f);
        builder.QuadTo(head.X + r * 1.35f, head.Y - r * 0.2f, head.X + r * 0.8f, head.Y + r * 0.7f);
        builder.QuadTo(head.X + r * 0.2f, head.Y - r * 0.1f, head.X - r * 0.8f, head.Y - r * 0.3f);
        builder.Close();
        using var hair = builder.Detach();
        Ink.Shape(canvas, hair, style.Hair, style.Outline, style.Rim, 1.2f);
    }

    /// <summary>
    /// Flutter trades drop for reach: at 0 the cape hangs 44 down and 8 back, at 1 it flies 32 back
    /// and only 28 down.
    /// </summary>
    private static void DrawCape(SKCanvas canvas, HumanoidBody body, HumanoidStyle style, HumanoidPose pose, float phase)
    {
        // The offset of 0.8 radians keeps the cape from moving in step with the garment's sway,
        // while a full turn per phase still lets it loop. The upper and lower edges take the wave
        // with opposite signs, so the cloth swells and thins instead of just shifting.
        var wave = MathF.Sin((phase * 2f * MathF.PI) + 0.8f);
        var reach = 8f + (24f * pose.Flutter);
        var drop = 44f - (16f * pose.Flutter);
        var top = body.NearShoulder + new SKPoint(2f, -2f);
        var end = new SKPoint(top.X + reach, top.Y + drop + (2f * wave));
        using var builder = new SKPathBuilder();
        builder.MoveTo(top.X - 4f, top.Y - 1f);
        builder.QuadTo(top.X + reach * 0.5f, top.Y + 2f + (3f * wave), end.X + 3f, end.Y - 4f);
        builder.LineTo(end.X - 2f, end.Y + 2f);
        builder.QuadTo(top.X + (reach * 0.3f), top.Y + (drop * 0.8f) - (3f * wave), body.Pelvis.X + 4f, body.Pelvis.Y + 8f);
        builder.LineTo(top.X - 2f, top.Y + 6f);
        builder.Close();
        using var cape = builder.Detach();
        Ink.ShadedShape(canvas, cape, style.CapeColor, style.CapeLining, style.Outline, style.Rim);
    }

    private static void DrawQuiver(SKCanvas canvas, HumanoidBody body, HumanoidStyle style)
    {
        var top = body.Neck + new SKPoint(8f, -4f);
        var bottom = body.Pelvis + new SKPoint(9f, -2f);
        // Three arrows stand 2 apart. They are drawn before the quiver so that its body covers
        // their lower ends.
        for (var i = 0; i < 3; i++)
        {
            using var shaft = Ink.Stroke(Ink.Darker(style.Wood, 0.9f), 1.4f);
            var offset = new SKPoint(-2f + (i * 2f), 0f);
            canvas.DrawLine(top + offset, top + offset + new SKPoint(2f, -9f), shaft);
            using var feather = Ink.Fill(new SKColor(0xE6, 0xDE, 0xC8));
            canvas.DrawCircle(top + offset + new SKPoint(2f, -9f), 1.8f, feather);
        }

        Ink.Limb(canvas, top, bottom, 7f, style.Leather, style.Outline, style.Rim);
    }

    private static void DrawShield(SKCanvas canvas, SKPoint hand, HumanoidStyle style)
    {
        var centre = hand + new SKPoint(-3f, 1f);
        const float R = 13.5f;
        using var outline = Ink.Fill(style.Outline);
        canvas.DrawCircle(centre, R + 2f, outline);
        using var face = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(centre + new SKPoint(-4f, -4f), R * 1.5f, [Ink.Mix(style.Wood, SKColors.White, 0.15f), Ink.Darker(style.Wood, 0.6f)], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(centre, R, face);
        using var rim = Ink.Stroke(style.Metal, 2.6f);
        // A stroke of 2.6 centred 1.2 inside the edge covers radii 11.0 to 13.6, so the metal band
        // ends almost exactly at the shield's edge.
        canvas.DrawCircle(centre, R - 1.2f, rim);
        using var emblem = Ink.Stroke(style.Emblem, 2.2f);
        canvas.DrawLine(centre + new SKPoint(0f, -R + 4f), centre + new SKPoint(0f, R - 4f), emblem);
        canvas.DrawLine(centre + new SKPoint(-R + 4f, 0f), centre + new SKPoint(R - 4f, 0f), emblem);
        using var boss = Ink.Fill(style.Metal);
        canvas.DrawCircle(centre, 3.2f, boss);
        using var outer = Circle(centre, R);
        Ink.RimLight(canvas, outer, style.Rim, 2.5f);
    }

    /// <summary>
    /// Draws the bow in the far hand, turned to the pose's weapon angle. When the aim is level to
    /// the left, across points up the screen, which is what makes upper the top end.
    /// </summary>
    private static void DrawBow(SKCanvas canvas, HumanoidBody body, HumanoidStyle style, HumanoidPose pose)
    {
        var aim = Ink.Toward(SKPoint.Empty, pose.Weapon, 1f);
        var across = new SKPoint(-aim.Y, aim.X);
        var grip = body.FarHand;
        var upper = grip + Scale(across, 24f) - Scale(aim, 4f);
        var lower = grip - Scale(across, 24f) - Scale(aim, 4f);
        var bend = grip + Scale(aim, 9f);
        // Past a Draw of 0.05 the string is pulled to wherever the near hand is, so the pose's
        // arm, not the amount of Draw, sets how far it bends. Otherwise it rests 9 behind the
        // grip: the tips sit 4 back and this adds 5. The arrow below uses the same threshold and
        // must keep it, since it starts at the nock.
        var nock = pose.Draw > 0.05f ? body.NearHand : Between(upper, lower, 0.5f) - Scale(aim, 5f);
        using var stringPaint = Ink.Stroke(new SKColor(0xE8, 0xE2, 0xD0), 1f);
        canvas.DrawLine(upper, nock, stringPaint);
        canvas.DrawLine(nock, lower, stringPaint);
        using var builder = new SKPathBuilder();
        builder.MoveTo(upper);
        builder.QuadTo(bend + Scale(across, 14f), grip + Scale(aim, 3f));
        builder.QuadTo(bend - Scale(across, 14f), lower);
        using var limbs = builder.Detach();
        // The same path is stroked twice, 5 wide and then 3, which leaves a dark edge of 1 on each
        // side of the wood.
        using var edge = Ink.Stroke(style.Outline, 5f);
        canvas.DrawPath(limbs, edge);
        using var wood = Ink.Stroke(style.Wood, 3f);
        canvas.DrawPath(limbs, wood);
        if (pose.Draw > 0.05f)
        {
            var tip = grip + Scale(aim, 14f);
            using var shaft = Ink.Stroke(Ink.Mix(style.Wood, SKColors.White, 0.3f), 1.6f);
            canvas.DrawLine(nock, tip, shaft);
            using var head = Ink.Fill(style.Metal);
            canvas.DrawCircle(tip, 2f, head);
        }
    }

    /// <summary>
    /// Places each weapon by distances along dir from the near hand, positive ahead of the fist and
    /// negative behind it. A weapon without a case here draws nothing.
    /// </summary>
    private static void DrawHeldWeapon(SKCanvas canvas, HumanoidBody body, HumanoidStyle style, HumanoidPose pose)
    {
        var hand = body.NearHand;
        var dir = Ink.Toward(SKPoint.Empty, pose.Weapon, 1f);
        switch (style.Weapon)
        {
            case "sword":
            {
                // The blade runs from 4 to 44 ahead of the hand and narrows to its point over the
                // last 6. The grip reaches 7 behind the hand, and the crossguard is drawn last to
                // cover the joint.
                var tip = hand + Scale(dir, 44f);
                var across = new SKPoint(-dir.Y, dir.X);
                using var blade = new SKPathBuilder();
                blade.MoveTo(hand + Scale(dir, 4f) + Scale(across, 2.8f));
                blade.LineTo(tip - Scale(dir, 6f) + Scale(across, 2.4f));
                blade.LineTo(tip);
                blade.LineTo(tip - Scale(dir, 6f) - Scale(across, 2.4f));
                blade.LineTo(hand + Scale(dir, 4f) - Scale(across, 2.8f));
                blade.Close();
                using var path = blade.Detach();
                Ink.ShadedShape(canvas, path, Ink.Mix(style.Metal, SKColors.White, 0.3f), style.MetalDark, style.Outline, style.Rim, 1.3f);
                using var fuller = Ink.Stroke(Ink.Scaled(style.MetalDark, 0.7f), 0.9f);
                canvas.DrawLine(hand + Scale(dir, 7f), tip - Scale(dir, 9f), fuller);
                Ink.Limb(canvas, hand - Scale(dir, 7f), hand, 3.4f, style.Leather, style.Outline, style.Rim);
                Ink.Limb(canvas, hand + Scale(dir, 3f) + Scale(across, 7f), hand + Scale(dir, 3f) - Scale(across, 7f), 3f, style.Trim, style.Outline, style.Rim);
                // The glint is for the brightest frames only and appears at once instead of fading
                // in: at a Glow of 0.8 its halo already has a radius of 7.2.
                if (pose.Glow > 0.75f)
                {
                    var glint = tip - Scale(dir, 10f);
                    Ink.Glow(canvas, glint, 9f * pose.Glow, Ink.Scaled(style.GlowColor, 0.9f));
                    using var star = Ink.Stroke(SKColors.White, 1.2f);
                    canvas.DrawLine(glint + new SKPoint(-5f, 0f), glint + new SKPoint(5f, 0f), star);
                    canvas.DrawLine(glint + new SKPoint(0f, -5f), glint + new SKPoint(0f, 5f), star);
                }

                break;
            }

            case "staff":
            {
                var top = hand + Scale(dir, 46f);
                Ink.Limb(canvas, hand - Scale(dir, 30f), top, 4f, style.Wood, style.Outline, style.Rim);
                // The staff's light never goes out: its halo grows from a radius of 12 to 26 as
                // Glow goes from 0 to 1. It is painted before the cage and core so that they stay
                // crisp on top.
                var glow = Math.Clamp(pose.Glow, 0f, 1f);
                Ink.Glow(canvas, top, 12f + (14f * glow), Ink.Scaled(style.GlowColor, 0.35f + (0.5f * glow)));
                using var cage = Ink.Stroke(style.MetalDark, 1.6f);
                canvas.DrawCircle(top, 6.5f, cage);
                using var core = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateRadialGradient(top, 6f, [SKColors.White, style.GlowColor, Ink.Darker(style.GlowColor, 0.6f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
                };
                canvas.DrawCircle(top, 5f, core);
                break;
            }

            case "broom":
            {
                var end = hand + Scale(dir, 40f);
                Ink.Limb(canvas, hand - Scale(dir, 16f), end, 3.2f, style.Wood, style.Outline, style.Rim);
                var across = new SKPoint(-dir.Y, dir.X);
                using var bristles = new SKPathBuilder();
                // The bristles widen from 3 either side of the handle to 8, and the tie is drawn
                // over them near the narrow end.
                bristles.MoveTo(end - Scale(across, 3f));
                bristles.LineTo(end + Scale(dir, 16f) - Scale(across, 8f));
                bristles.LineTo(end + Scale(dir, 17f) + Scale(across, 8f));
                bristles.LineTo(end + Scale(across, 3f));
                bristles.Close();
                using var path = bristles.Detach();
                Ink.ShadedShape(canvas, path, new SKColor(0xD8, 0xB8, 0x6A), new SKColor(0x9A, 0x7A, 0x3A), style.Outline, style.Rim, 1.4f);
                using var tie = Ink.Stroke(style.CapeColor, 2f);
                canvas.DrawLine(end - Scale(across, 3.5f) + Scale(dir, 2f), end + Scale(across, 3.5f) + Scale(dir, 2f), tie);
                break;
            }
        }
    }

    /// <summary>
    /// Detach hands the finished path to the caller, who must dispose of it; only the builder is
    /// released here.
    /// </summary>
    private static SKPath Circle(SKPoint centre, float radius)
    {
        using var builder = new SKPathBuilder();
        builder.AddCircle(centre.X, centre.Y, radius);
        return builder.Detach();
    }

    /// <summary>
    /// Goes from a at t = 0 to b at t = 1 without clamping, so other values of t land beyond the
    /// ends.
    /// </summary>
    private static SKPoint Between(SKPoint a, SKPoint b, float t) => new(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t));

    private static SKPoint Scale(SKPoint v, float s) => new(v.X * s, v.Y * s);

    private static SKPoint Unit(SKPoint v)
    {
        var length = MathF.Sqrt((v.X * v.X) + (v.Y * v.Y));
        // A vector of no length has no direction, so straight up is returned. This gives the torso
        // a usable axis, where dividing by zero would spread NaN through its outline.
        return length > 0f ? new SKPoint(v.X / length, v.Y / length) : new SKPoint(0f, -1f);
    }
}
