namespace VarnClient.Logic;

/// <summary>What one hit does, in both kinds of battle: damage to the defender and the attacker's skill.</summary>
internal static class AttackRules
{
    /// <summary>The hit points an enemy loses to a hit; heroes lose none.</summary>
    public const long EnemyDamage = 50;

    /// <summary>
    /// Lowers the defender's hit points (never below 0) and, when the attacker's mana pays for its skill (a skill
    /// cost of at least 1), pays it: the result says whether the hit is a skill attack.
    /// </summary>
    public static bool Hit(NPCData attacker, NPCData defender)
    {
        var damage = defender.npcType == NpcType.Enemy ? EnemyDamage : 0;
        defender.hp = Math.Max(0, defender.hp - damage);
        if (attacker.skillConsume < 1 || attacker.mp < attacker.skillConsume)
        {
            return false;
        }

        attacker.mp -= attacker.skillConsume;
        return true;
    }
}
