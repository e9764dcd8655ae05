namespace VarnClient.Logic;

/// <summary>What a combatant is doing, as other combatants and the battle flow see it.</summary>
public enum NpcState : byte
{
    Idle = 0,
    Search = 1,
    Move = 2,
    LockTarget = 3,
    Attack = 4,
    Death = 5,
    Ready = 6,
}
