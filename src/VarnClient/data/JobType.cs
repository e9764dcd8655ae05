namespace VarnClient.Data;

/// <summary>A combatant's way of fighting: warriors run to their target, the others attack from where they stand.</summary>
public enum JobType : byte
{
    Warrior = 1,
    Mage = 2,
    Archer = 3,
}
