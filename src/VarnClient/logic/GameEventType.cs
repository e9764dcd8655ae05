namespace VarnClient.Logic;

/// <summary>The kind of payload an event envelope carries.</summary>
public enum GameEventType : byte
{
    NpcSpawn = 0,
    NpcMove = 1,
    NpcShow = 2,
    Battle = 3,
    EnterDungeon = 4,
    BattleEvent = 5,

    /// <summary>Not used by any event.</summary>
    EnterScene = 6,
}
