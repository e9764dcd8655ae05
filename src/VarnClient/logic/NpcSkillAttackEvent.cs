namespace VarnClient.Logic;

/// <summary>
/// Play an attack; answered by "NpcSkillAttackOK" when the attack animation has finished. The hit points were
/// lowered by the logic already; <see cref="amount"/> is only the number shown.
/// </summary>
public sealed class NpcSkillAttackEvent : GameEventBase
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public long attackerid;
    public long defenderid;
    public long currHp;
    public long maxHp;
    public int amount;
    public bool bMoveToTarget;
    public bool bPlaySound;
    public bool bUseSkill;
#pragma warning restore IDE1006, CA1051
}
