namespace VarnClient.Data;

/// <summary>What a skill fires: a bullet, an effect, and the effect shown on the target; 0 for none.</summary>
[Serializable]
public sealed class SkillParamData
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public uint bulletId;
    public uint effectId;
    public uint beAttackEffectId;
#pragma warning restore IDE1006, CA1051
}
