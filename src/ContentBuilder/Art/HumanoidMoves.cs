/*
 * Supplies the pose of a figure for one frame, given its action and weapon. Every clip starts from
 * the weapon's resting stance in Stand and overrides some of its values, so a change there reaches
 * all clips. Idle and Run compute the pose straight from the phase, while Attack, Skill and Hit
 * return keyframe tables that Keyed samples by frame index. The keyframe tables end on the plain
 * stance, which lets a one-off action settle back to rest.
 */
namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// The poses of a figure's clips: a looping idle and run made from smooth curves of the frame's phase, and the
/// one-off attack, skill and hit as keyframes that the frames step through. Swordsmen, archers and staff-bearers
/// attack in their own ways.
/// </summary>
internal static class HumanoidMoves
{
    /// <summary>
    /// Action names must match exactly, case included, or a RecipeException is thrown. Weapons are
    /// not checked: anything but "bow" or "staff" silently takes the default moves.
    /// </summary>
    public static HumanoidPose For(string action, string weapon, ArtFrame frame) => action switch
    {
        "idle" => Idle(weapon, frame.Phase),
        "run" => Run(weapon, frame.Phase),
        "attack" => Keyed(Attack(weapon), frame),
        "skill" => Keyed(Skill(weapon), frame),
        "beAttacked" => Keyed(Hit(weapon), frame),
        _ => throw new RecipeException($"A figure has no action '{action}'; it has idle, run, attack, skill and beAttacked."),
    };

    /// <summary>
    /// Joint values are in degrees. Properties left out here keep the defaults of HumanoidPose, and
    /// so do keyframes that do not set them either.
    /// </summary>
    private static HumanoidPose Stand(string weapon) => weapon switch
    {
        "bow" => new()
        {
            Lean = 3, NearHip = 6, NearKnee = 8, FarHip = -8, FarKnee = 6,
            NearShoulder = 10, NearElbow = 25, FarShoulder = 30, FarElbow = 20, Weapon = 30, Glow = 0.4f,
        },
        "staff" => new()
        {
            Lean = 2, NearHip = 5, NearKnee = 6, FarHip = -6, FarKnee = 5,
            NearShoulder = 28, NearElbow = 45, FarShoulder = 12, FarElbow = 30, Weapon = 178, Glow = 0.5f,
        },
        _ => new()
        {
            Lean = 4, NearHip = 8, NearKnee = 12, FarHip = -10, FarKnee = 8,
            NearShoulder = 18, NearElbow = 38, FarShoulder = 35, FarElbow = 55, Weapon = 150, Glow = 0.4f,
        },
    };

    private static HumanoidPose Idle(string weapon, float phase)
    {
        // One full sine per clip, so phases 0 and 1 meet. At phase 0 the joints match Stand
        // exactly; at 0.25 breath is 1, giving Lift 0.9 and Lean 1.2 above the stance. The
        // shoulders move in opposite directions.
        var breath = MathF.Sin(phase * 2f * MathF.PI);
        var pose = Stand(weapon);
        return pose with
        {
            Lift = -0.5f + (1.4f * breath),
            Lean = pose.Lean + (1.2f * breath),
            NearShoulder = pose.NearShoulder + (2.5f * breath),
            FarShoulder = pose.FarShoulder - (2f * breath),
            Weapon = pose.Weapon + (2f * breath),
            Glow = pose.Glow + (0.25f * breath),
            Flutter = 0.15f + (0.1f * breath),
        };
    }

    private static HumanoidPose Run(string weapon, float phase)
    {
        var turn = phase * 2f * MathF.PI;
        var swing = MathF.Sin(turn);
        var pose = Stand(weapon);
        // Lift follows the absolute cosine, so the body rises twice per cycle: by 2.5 at phases 0
        // and 0.5, where the hips pass each other, and by 0 at 0.25 and 0.75, where they are 38
        // degrees to either side. Each knee bends during only half of the cycle; at phase 0.5 the
        // near one is at 67 and the far one at 12. Each shoulder swings against the hip on its own
        // side, with a smaller swing for the bow's far arm and the staff's near arm.
        return pose with
        {
            Lift = 2.5f * MathF.Abs(MathF.Cos(turn)),
            Lean = 13f,
            NearHip = 38f * swing,
            FarHip = -38f * swing,
            NearKnee = 12f + (55f * MathF.Max(0f, -MathF.Cos(turn))),
            FarKnee = 12f + (55f * MathF.Max(0f, MathF.Cos(turn))),
            NearShoulder = weapon == "staff" ? 40f - (12f * swing) : pose.NearShoulder + 10f - (30f * swing),
            NearElbow = weapon == "staff" ? 50f : 60f,
            FarShoulder = weapon == "bow" ? 45f + (10f * swing) : pose.FarShoulder + (25f * swing),
            FarElbow = 55f,
            Weapon = weapon == "staff" ? 160f : weapon == "bow" ? 40f : 125f,
            Flutter = 0.8f + (0.2f * swing),
        };
    }

    /// <summary>
    /// Six keys per weapon, so a six-frame clip shows each key once. The first key is already the
    /// wind-up, not the stance, so the action begins at once. The bow is fully drawn in the second
    /// key and released in the third, where Draw drops from 1 to 0. In the default attack Shift
    /// goes from 3 to -12, a step back and then a lunge to the left, the way the figure faces.
    /// </summary>
    private static HumanoidPose[] Attack(string weapon) => weapon switch
    {
        "bow" =>
        [
            Stand("bow") with { FarShoulder = 88, FarElbow = 0, NearShoulder = 78, NearElbow = 20, Weapon = 88, Draw = 0.15f, Lean = 2 },
            Stand("bow") with { FarShoulder = 90, FarElbow = 0, NearShoulder = 70, NearElbow = 105, Weapon = 90, Draw = 1f, Lean = -2, Glow = 0.8f },
            Stand("bow") with { FarShoulder = 90, FarElbow = 0, NearShoulder = 55, NearElbow = 140, Weapon = 90, Draw = 0f, Lean = -4, Glow = 1f },
            Stand("bow") with { FarShoulder = 80, FarElbow = 5, NearShoulder = 40, NearElbow = 90, Weapon = 80, Lean = -1 },
            Stand("bow") with { FarShoulder = 55, FarElbow = 12, NearShoulder = 20, NearElbow = 40, Weapon = 55 },
            Stand("bow"),
        ],
        "staff" =>
        [
            Stand("staff") with { NearShoulder = 95, NearElbow = 30, Weapon = 160, Glow = 0.7f, Lean = -4, Flutter = 0.3f },
            Stand("staff") with { NearShoulder = 100, NearElbow = 0, Weapon = 112, Glow = 1f, Lean = 10, Shift = -4, Flutter = 0.6f },
            Stand("staff") with { NearShoulder = 95, NearElbow = 0, Weapon = 100, Glow = 1f, Lean = 12, Shift = -5, Flutter = 0.7f },
            Stand("staff") with { NearShoulder = 75, NearElbow = 20, Weapon = 130, Glow = 0.8f, Lean = 8, Shift = -3, Flutter = 0.5f },
            Stand("staff") with { NearShoulder = 45, NearElbow = 35, Weapon = 165, Glow = 0.6f, Lean = 4, Flutter = 0.3f },
            Stand("staff"),
        ],
        _ =>
        [
            Stand(weapon) with { NearShoulder = 150, NearElbow = 30, Weapon = 205, Lean = -8, Shift = 3, NearKnee = 20, FarKnee = 15, Flutter = 0.3f },
            Stand(weapon) with { NearShoulder = 112, NearElbow = 0, Weapon = 122, Lean = 10, Shift = -6, NearHip = 28, NearKnee = 22, FarHip = -25, Flutter = 0.6f },
            Stand(weapon) with { NearShoulder = 72, NearElbow = -8, Weapon = 68, Lean = 22, Shift = -12, Lift = -3, NearHip = 45, NearKnee = 42, FarHip = -34, FarKnee = 14, Flutter = 0.9f, Glow = 1f },
            Stand(weapon) with { NearShoulder = 66, NearElbow = -4, Weapon = 62, Lean = 20, Shift = -11, Lift = -3, NearHip = 42, NearKnee = 40, FarHip = -30, FarKnee = 12, Flutter = 0.7f },
            Stand(weapon) with { NearShoulder = 45, NearElbow = 20, Weapon = 110, Lean = 10, Shift = -5, NearHip = 22, NearKnee = 25, FarHip = -18, Flutter = 0.4f },
            Stand(weapon),
        ],
    };

    /// <summary>
    /// Eight keys per weapon. The bow shoots twice: Draw reaches 1 in the second and fourth keys
    /// and falls to 0 in the key after each. The staff is raised over four keys and swung down in
    /// the fifth, where Lean turns from -10 to 16. The default skill is a leap: Lift goes from a
    /// crouch at -9 up to 22 and lands at -8, and two nearly equal keys hold the landing before the
    /// figure straightens up.
    /// </summary>
    private static HumanoidPose[] Skill(string weapon) => weapon switch
    {
        "bow" =>
        [
            Stand("bow") with { FarShoulder = 130, FarElbow = 0, NearShoulder = 115, NearElbow = 25, Weapon = 130, Draw = 0.2f, Lean = -8, Lift = -3, NearKnee = 25 },
            Stand("bow") with { FarShoulder = 135, FarElbow = 0, NearShoulder = 110, NearElbow = 110, Weapon = 135, Draw = 1f, Lean = -14, Lift = -4, NearKnee = 30, Glow = 0.9f },
            Stand("bow") with { FarShoulder = 135, FarElbow = 0, NearShoulder = 95, NearElbow = 150, Weapon = 135, Draw = 0f, Lean = -16, Glow = 1f },
            Stand("bow") with { FarShoulder = 135, FarElbow = 0, NearShoulder = 110, NearElbow = 110, Weapon = 135, Draw = 1f, Lean = -14, Glow = 0.9f },
            Stand("bow") with { FarShoulder = 135, FarElbow = 0, NearShoulder = 95, NearElbow = 150, Weapon = 135, Draw = 0f, Lean = -16, Glow = 1f },
            Stand("bow") with { FarShoulder = 100, FarElbow = 10, NearShoulder = 60, NearElbow = 90, Weapon = 100, Lean = -6 },
            Stand("bow") with { FarShoulder = 60, FarElbow = 15, NearShoulder = 25, NearElbow = 40, Weapon = 60 },
            Stand("bow"),
        ],
        "staff" =>
        [
            Stand("staff") with { NearShoulder = 120, NearElbow = 20, FarShoulder = 100, FarElbow = 30, Weapon = 175, Glow = 0.7f, Lift = -2, Flutter = 0.3f },
            Stand("staff") with { NearShoulder = 140, NearElbow = 8, FarShoulder = 130, FarElbow = 20, Weapon = 160, Glow = 0.9f, Lift = 2, Lean = -6, Flutter = 0.7f },
            Stand("staff") with { NearShoulder = 148, NearElbow = 0, FarShoulder = 138, FarElbow = 10, Weapon = 150, Glow = 1f, Lift = 3, Lean = -10, Flutter = 1f },
            Stand("staff") with { NearShoulder = 150, NearElbow = 0, FarShoulder = 140, FarElbow = 10, Weapon = 148, Glow = 1f, Lift = 3, Lean = -10, Flutter = 1f, HeadTilt = -8 },
            Stand("staff") with { NearShoulder = 95, NearElbow = -5, FarShoulder = 70, FarElbow = 10, Weapon = 92, Glow = 1f, Lift = 0, Lean = 16, Shift = -6, Flutter = 0.9f },
            Stand("staff") with { NearShoulder = 88, NearElbow = 0, FarShoulder = 60, FarElbow = 20, Weapon = 96, Glow = 0.9f, Lean = 14, Shift = -5, Flutter = 0.7f },
            Stand("staff") with { NearShoulder = 55, NearElbow = 30, FarShoulder = 30, FarElbow = 30, Weapon = 150, Glow = 0.7f, Lean = 6, Flutter = 0.4f },
            Stand("staff"),
        ],
        _ =>
        [
            Stand(weapon) with { Lift = -9, NearHip = 40, NearKnee = 70, FarHip = -20, FarKnee = 60, NearShoulder = -30, NearElbow = 20, FarShoulder = -10, Weapon = 160, Lean = 18, Flutter = 0.2f },
            Stand(weapon) with { Lift = 16, NearHip = 35, NearKnee = 60, FarHip = 10, FarKnee = 70, NearShoulder = 160, NearElbow = 10, FarShoulder = 150, FarElbow = 20, Weapon = 190, Lean = 0, Flutter = 0.9f },
            Stand(weapon) with { Lift = 22, NearHip = 25, NearKnee = 50, FarHip = 5, FarKnee = 60, NearShoulder = 178, NearElbow = 15, FarShoulder = 165, FarElbow = 20, Weapon = 215, Lean = -10, Flutter = 1f, Glow = 0.8f },
            Stand(weapon) with { Lift = -8, NearHip = 50, NearKnee = 75, FarHip = -30, FarKnee = 55, NearShoulder = 62, NearElbow = -5, FarShoulder = 55, FarElbow = 5, Weapon = 25, Lean = 30, Shift = -10, Flutter = 0.9f, Glow = 1f },
            Stand(weapon) with { Lift = -8, NearHip = 50, NearKnee = 75, FarHip = -30, FarKnee = 55, NearShoulder = 60, NearElbow = -5, FarShoulder = 52, FarElbow = 5, Weapon = 22, Lean = 30, Shift = -10, Flutter = 0.6f },
            Stand(weapon) with { Lift = -5, NearHip = 35, NearKnee = 50, FarHip = -20, FarKnee = 35, NearShoulder = 50, NearElbow = 15, FarShoulder = 45, Weapon = 80, Lean = 20, Shift = -6, Flutter = 0.4f },
            Stand(weapon) with { Lift = -2, NearHip = 18, NearKnee = 25, NearShoulder = 30, NearElbow = 30, Weapon = 130, Lean = 10, Shift = -2, Flutter = 0.25f },
            Stand(weapon),
        ],
    };

    /// <summary>
    /// The blow pushes the figure to the right, away from where it faces: Lean is negative and
    /// Shift positive, both easing off while Hurt fades from 1 through 0.45 to 0.1.
    /// </summary>
    private static HumanoidPose[] Hit(string weapon)
    {
        // Shoulders are offset from the stance instead of set outright, so each weapon recoils
        // from its own hold: the near shoulder goes from 18 to -17 by default, but from 10 to -25
        // with a bow.
        var stand = Stand(weapon);
        return
        [
            stand with { Lean = -18, Shift = 6, HeadTilt = -16, NearShoulder = stand.NearShoulder - 35, FarShoulder = stand.FarShoulder + 25, NearKnee = 25, FarKnee = 20, Hurt = 1f, Flutter = 0.5f },
            stand with { Lean = -14, Shift = 7, HeadTilt = -10, NearShoulder = stand.NearShoulder - 25, FarShoulder = stand.FarShoulder + 15, NearKnee = 22, FarKnee = 16, Hurt = 0.45f, Flutter = 0.4f },
            stand with { Lean = -6, Shift = 3, HeadTilt = -4, NearShoulder = stand.NearShoulder - 10, Hurt = 0.1f, Flutter = 0.25f },
            stand,
        ];
    }

    /// <summary>The keyframe of the frame, eased halfway towards the next for in-between frames of longer clips.</summary>
    private static HumanoidPose Keyed(HumanoidPose[] keys, ArtFrame frame)
    {
        // A single frame has no span to divide by: Count - 1 would be zero below.
        if (frame.Count <= 1)
        {
            return keys[0];
        }

        // Spreads the frames evenly over the keys, with the first frame on the first key and the
        // last on the last. With 6 keys and 11 frames, frame 3 lands at 3 * 5 / 10 = 1.5, halfway
        // between the second and third keys.
        var at = frame.Index * (keys.Length - 1) / (float)(frame.Count - 1);
        // On the last frame the position equals the last key's index, and index + 1 would run past
        // the array. The cap keeps the final pair and leaves t at 1, which selects the last key.
        // This needs at least two keys.
        var index = Math.Min((int)at, keys.Length - 2);
        var t = at - index;
        // Smoothstep keeps 0, 0.5 and 1 in place but flattens the ends, so motion slows around
        // each key; 0.25 becomes about 0.16.
        t = t * t * (3f - (2f * t));
        return HumanoidPose.Lerp(keys[index], keys[index + 1], t);
    }
}
