/*
 * Turns a pose's angles into joint positions, once, in the constructor; the results are read-only.
 * Order matters: the legs' reach fixes the pelvis, the pelvis and lean fix the neck and shoulders,
 * and the limbs are then chained outwards joint by joint. Angles are in degrees, y grows
 * downwards, and the figure faces left, so a positive lean tips it towards its toes.
 */
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// The joints of a figure in one pose, on the design grid: hips set so that the lower foot stands on the ground,
/// the body leaning from the hips, limbs hanging from hips and shoulders. Far limbs sit a little behind the near ones.
/// </summary>
internal sealed class HumanoidBody
{
    public HumanoidBody(HumanoidStyle style, HumanoidPose pose, float centre, float ground)
    {
        var stature = style.Stature;
        var (thigh, shin) = (20f * stature, 19f * stature);
        var (upperArm, forearm) = (15f * stature, 14f * stature);
        var torso = 31f * stature;

        // Vertical reach of a leg, with 0 degrees hanging straight down. The knee is subtracted
        // from the hip angle, exactly as for the ankles below; the two must stay in step or the
        // feet leave the ground. At stature 1, hip 8 and knee 12 give 19.8 + 19.0 = 38.8.
        float Drop(float hip, float knee) => (thigh * MathF.Cos(Rad(hip))) + (shin * MathF.Cos(Rad(hip - knee)));
        // The longer reach belongs to the lower foot, which therefore carries the figure; the
        // other foot hangs above it.
        var legDrop = MathF.Max(Drop(pose.NearHip, pose.NearKnee), Drop(pose.FarHip, pose.FarKnee));
        Pelvis = new SKPoint(centre + pose.Shift, ground - 4f - legDrop - pose.Lift);
        Neck = Pelvis + new SKPoint(-MathF.Sin(Rad(pose.Lean)) * torso, -MathF.Cos(Rad(pose.Lean)) * torso);
        var headTurn = pose.Lean + pose.HeadTilt;
        Head = Neck + new SKPoint(-MathF.Sin(Rad(headTurn)) * 12.5f * stature, -MathF.Cos(Rad(headTurn)) * 12.5f * stature);
        // The shoulders sit 86% of the way up the spine, so they follow the lean.
        var shoulder = Pelvis + new SKPoint((Neck.X - Pelvis.X) * 0.86f, (Neck.Y - Pelvis.Y) * 0.86f);

        NearHip = Pelvis + new SKPoint(-1.5f, 0f);
        FarHip = Pelvis + new SKPoint(2.5f, -1f);
        NearKnee = Ink.Toward(NearHip, pose.NearHip, thigh);
        NearAnkle = Ink.Toward(NearKnee, pose.NearHip - pose.NearKnee, shin);
        NearToe = NearAnkle + new SKPoint(-7f * stature, 0.5f);
        FarKnee = Ink.Toward(FarHip, pose.FarHip, thigh);
        FarAnkle = Ink.Toward(FarKnee, pose.FarHip - pose.FarKnee, shin);
        FarToe = FarAnkle + new SKPoint(-7f * stature, 0.5f);

        NearShoulder = shoulder + new SKPoint(-1f, 0f);
        FarShoulder = shoulder + new SKPoint(3f, -1f);
        NearElbow = Ink.Toward(NearShoulder, pose.NearShoulder, upperArm);
        // Elbow angles are added where knee angles are subtracted, so for positive values arms and
        // legs fold in opposite directions.
        NearHand = Ink.Toward(NearElbow, pose.NearShoulder + pose.NearElbow, forearm);
        FarElbow = Ink.Toward(FarShoulder, pose.FarShoulder, upperArm);
        FarHand = Ink.Toward(FarElbow, pose.FarShoulder + pose.FarElbow, forearm);
    }

    public SKPoint Pelvis { get; }

    public SKPoint Neck { get; }

    public SKPoint Head { get; }

    public SKPoint NearHip { get; }

    public SKPoint NearKnee { get; }

    public SKPoint NearAnkle { get; }

    public SKPoint NearToe { get; }

    public SKPoint FarHip { get; }

    public SKPoint FarKnee { get; }

    public SKPoint FarAnkle { get; }

    public SKPoint FarToe { get; }

    public SKPoint NearShoulder { get; }

    public SKPoint NearElbow { get; }

    public SKPoint NearHand { get; }

    public SKPoint FarShoulder { get; }

    public SKPoint FarElbow { get; }

    public SKPoint FarHand { get; }

    private static float Rad(float degrees) => degrees * (MathF.PI / 180f);
}
