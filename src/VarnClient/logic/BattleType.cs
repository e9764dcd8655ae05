namespace VarnClient.Logic;

/// <summary>How a battle is fought: turn by turn in dungeons, everyone at once on the open map.</summary>
public enum BattleType : byte
{
    TurnBase = 0,
    FreeBattle = 1,
}
