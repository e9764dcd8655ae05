namespace VarnClient.Logic;

/// <summary>The side of a combatant.</summary>
public enum NpcType : byte
{
    Hero = 0,
    Enemy = 1,
}
