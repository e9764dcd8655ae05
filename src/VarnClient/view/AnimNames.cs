namespace VarnClient.View;

/// <summary>The names of a character's clips.</summary>
public static class AnimNames
{
    public const string Idle = "idle";
    public const string Run = "run";
    public const string Attack = "attack";
    public const string BeAttacked = "beAttacked";
    public const string Skill = "skill";
}
