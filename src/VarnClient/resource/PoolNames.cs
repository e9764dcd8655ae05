namespace VarnClient.Define;

/// <summary>The names of the standard object pools.</summary>
public static class PoolNames
{
    public const string TANK = "Tank";
    public const string ANIMAL = "Animal";
    public const string NPC = "NPCObject";
    public const string BULLET = "BulletObject";
    public const string EFFECT = "EffectObject";
}
