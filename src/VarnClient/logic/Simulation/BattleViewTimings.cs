namespace VarnClient.Logic.Simulation;

/// <summary>How long the stand-in view takes over what the real presentation animates, in seconds of game time.</summary>
public sealed record BattleViewTimings
{
    /// <summary>Loading and placing a character; 0 answers on the next frame, as a load always finishes on a later frame.</summary>
    public float SpawnSeconds { get; init; }

    /// <summary>An attack clip, from its start to its end.</summary>
    public float AttackClipSeconds { get; init; } = 0.6f;

    /// <summary>A skill clip, from its start to its end.</summary>
    public float SkillClipSeconds { get; init; } = 0.9f;

    /// <summary>A warrior's run to its target, and again its run back.</summary>
    public float ApproachSeconds { get; init; } = 0.2f;

    /// <summary>The fade of a dead character before it leaves the view.</summary>
    public float DeathFadeSeconds { get; init; } = 0.5f;

    /// <summary>The scripts' loading of a map's scene or of a dungeon.</summary>
    public float SceneLoadSeconds { get; init; } = 0.5f;

    /// <summary>The seconds an attack of <paramref name="payload"/> keeps the attacker busy.</summary>
    public float AttackSeconds(NpcSkillAttackEvent payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        var clip = payload.bUseSkill ? SkillClipSeconds : AttackClipSeconds;
        return payload.bMoveToTarget ? clip + (2f * ApproachSeconds) : clip;
    }
}
