namespace VarnClient.Data;

/// <summary>The part of an attack that a skill's frame table times.</summary>
public enum SkillFrameType : byte
{
    Anim = 0,
    Effect = 1,
    Bullet = 2,
    Sound = 3,
    Health = 4,
    DamageNum = 5,
    BeAttack = 6,
}
