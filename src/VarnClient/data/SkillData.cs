namespace VarnClient.Data;

/// <summary>One skill of a skill set, with the frames at which the parts of the attack happen.</summary>
[Serializable]
public sealed class SkillData
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    /// <summary>The skill's key in its set: "attack" or "skill".</summary>
    public string? name;
    public SkillParamData skillParams = new();

    /// <summary>
    /// The update, counted from the start of the attack animation, at which each part of the attack happens, by
    /// <see cref="SkillFrameType"/> number; a part that is absent does not happen.
    /// </summary>
    public Dictionary<uint, uint> frameDatas = [];
#pragma warning restore IDE1006, CA1051
}
