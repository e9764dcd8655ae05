namespace VarnClient.Logic.FSM.FreeBattleState;

/// <summary>The walks and delays of a free battle.</summary>
public static class FreeBattleConst
{
    /// <summary>Seconds an enemy takes to walk to its battle position.</summary>
    public const float EnemyWalkSeconds = 2f;

    /// <summary>Seconds a warrior hero takes to walk to its battle position.</summary>
    public const float WarriorWalkSeconds = 1.5f;

    /// <summary>Seconds between arriving at the battle position and the first hit.</summary>
    public const float AttackAfterWalkSeconds = 0.5f;

    /// <summary>Seconds between locking a target and the first hit, for mage and archer heroes, who do not walk.</summary>
    public const float AttackWithoutWalkSeconds = 1f;

    /// <summary>The shortest wait between two hits on the same target.</summary>
    public const float HitIntervalMinSeconds = 0.5f;

    /// <summary>The longest wait between two hits on the same target.</summary>
    public const float HitIntervalMaxSeconds = 2f;

    /// <summary>How close, in the x/y plane, counts as standing on the battle position already.</summary>
    public const float ArrivalTolerance = 0.001f;

    /// <summary>Enemies stand the viewport margin divided by this from the battle point.</summary>
    public const float SpreadDivisor = 1.5f;

    /// <summary>Heroes stand this much closer to the battle point than enemies.</summary>
    public const float HeroSpreadInset = 0.6f;
}
