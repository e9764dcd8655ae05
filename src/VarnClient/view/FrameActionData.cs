using VarnClient.Data;

namespace VarnClient.View;

/// <summary>
/// What one side's timed frame actions of an attack need: the numbers of the hit, whose side it is, the skill's
/// bullet and effects, and for the attacker its clip and its target.
/// </summary>
public sealed class FrameActionData
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public long currHp;
    public long maxHp;
    public int amount;
    public bool bPlaySound;
    public FrameActionType type;
    public SkillParamData skillParams = new();

    /// <summary>The attacker's clip, "attack" or "skill"; the attacker's record only.</summary>
    public string? animClipName;

    /// <summary>The defender; the attacker's record only.</summary>
    public RoleView? target;
#pragma warning restore IDE1006, CA1051
}
