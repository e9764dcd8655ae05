namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// Where a figure's parts are in one frame. Angles are degrees from straight down, positive turning forward (the
/// figure faces left); knees and elbows bend from the limb above. Lengths are pixels of the design grid.
/// </summary>
internal readonly record struct HumanoidPose
{
    /// <summary>How far the hips rise (negative: sink) from standing.</summary>
    public float Lift { get; init; }

    /// <summary>How far the body moves sideways; negative is forward.</summary>
    public float Shift { get; init; }

    public float Lean { get; init; }

    public float HeadTilt { get; init; }

    public float NearHip { get; init; }

    public float NearKnee { get; init; }

    public float FarHip { get; init; }

    public float FarKnee { get; init; }

    public float NearShoulder { get; init; }

    public float NearElbow { get; init; }

    public float FarShoulder { get; init; }

    public float FarElbow { get; init; }

    /// <summary>The direction the held weapon points, absolute.</summary>
    public float Weapon { get; init; }

    /// <summary>How far a bow's string is drawn, 0 to 1.</summary>
    public float Draw { get; init; }

    /// <summary>How bright a staff's light or a figure's eyes burn, 0 to 1.</summary>
    public float Glow { get; init; }

    /// <summary>How far a cape or robe flies out behind, 0 to 1.</summary>
    public float Flutter { get; init; }

    /// <summary>How much the figure flashes from a hit, 0 to 1.</summary>
    public float Hurt { get; init; }

    public static HumanoidPose Lerp(HumanoidPose a, HumanoidPose b, float t) => new()
    {
        Lift = L(a.Lift, b.Lift, t),
        Shift = L(a.Shift, b.Shift, t),
        Lean = L(a.Lean, b.Lean, t),
        HeadTilt = L(a.HeadTilt, b.HeadTilt, t),
        NearHip = L(a.NearHip, b.NearHip, t),
        NearKnee = L(a.NearKnee, b.NearKnee, t),
        FarHip = L(a.FarHip, b.FarHip, t),
        FarKnee = L(a.FarKnee, b.FarKnee, t),
        NearShoulder = L(a.NearShoulder, b.NearShoulder, t),
        NearElbow = L(a.NearElbow, b.NearElbow, t),
        FarShoulder = L(a.FarShoulder, b.FarShoulder, t),
        FarElbow = L(a.FarElbow, b.FarElbow, t),
        Weapon = L(a.Weapon, b.Weapon, t),
        Draw = L(a.Draw, b.Draw, t),
        Glow = L(a.Glow, b.Glow, t),
        Flutter = L(a.Flutter, b.Flutter, t),
        Hurt = L(a.Hurt, b.Hurt, t),
    };

    private static float L(float a, float b, float t) => a + ((b - a) * t);
}
