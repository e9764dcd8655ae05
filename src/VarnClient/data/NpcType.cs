namespace VarnClient.Data;

/// <summary>The side a combatant fights on.</summary>
public enum NpcType : byte
{
    Hero = 0,
    Enemy = 1,
}
