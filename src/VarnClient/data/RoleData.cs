using System.Numerics;

namespace VarnClient.Data;

/// <summary>A kind of combatant: its names, size, job, animation clips and skill set.</summary>
[Serializable]
public sealed class RoleData
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public uint id;
    public string? name;

    /// <summary>The name shown above the health bar.</summary>
    public string? nick;
    public Vector3 scale = Vector3.One;
    public JobType job;
    public string[]? clips;

    /// <summary>The role's skills by name ("attack", "skill"); none when its skill set does not exist.</summary>
    public Dictionary<string, SkillData>? skills;
#pragma warning restore IDE1006, CA1051
}
