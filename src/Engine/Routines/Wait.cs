namespace Morrowfenwick.Engine.Routines;

/// <summary>The things a routine can yield.</summary>
public static class Wait
{
    /// <summary>Resume in the next frame (yielding null does the same).</summary>
    public static WaitInstruction NextFrame { get; } = new(WaitKind.NextFrame);

    /// <summary>Resume after drawing, before destruction, in the same frame.</summary>
    public static WaitInstruction EndOfFrame { get; } = new(WaitKind.EndOfFrame);

    /// <summary>Resume once this many seconds of game time (scaled) have passed; at least one frame later.</summary>
    public static WaitInstruction Seconds(float seconds) => new(WaitKind.Seconds, Math.Max(0f, seconds));

    /// <summary>Resume once this many real seconds have passed, whatever the time scale.</summary>
    public static WaitInstruction UnscaledSeconds(float seconds) => new(WaitKind.UnscaledSeconds, Math.Max(0f, seconds));

    /// <summary>Resume after this many frames (1 is the next frame).</summary>
    public static WaitInstruction Frames(int frames) => new(WaitKind.Frames, Math.Max(1, frames));
}
