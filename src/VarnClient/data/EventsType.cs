namespace VarnClient.Data;

/// <summary>The kind of one event of a scene-event script step.</summary>
public enum EventsType
{
    None = 0,
    SpawnHero = 1,
    SpawnEnemy = 2,
    EnterDungeon = 3,
    ShowDialog = 4,
    MoveCamera = 5,
    MoveNpc = 6,
    LoadScene = 7,
    StartFight = 8,
}
