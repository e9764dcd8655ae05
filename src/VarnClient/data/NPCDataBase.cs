namespace VarnClient.Data;

/// <summary>The combat numbers of a combatant, as configured for a team member and as kept by the battle logic.</summary>
[Serializable]
public abstract class NPCDataBase
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public long hp;
    public long hpMax;
    public uint hpInc;
    public long mp;
    public long mpMax;
    public uint mpInc;
    public long attack;
    public long defense;
    public long skillConsume;
    public long exp;
#pragma warning restore IDE1006, CA1051
}
