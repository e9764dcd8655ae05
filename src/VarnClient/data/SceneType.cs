namespace VarnClient.Data;

/// <summary>Where a battle takes place: the open map (free battles) or a dungeon (turn-based battles).</summary>
public enum SceneType
{
    BigScene = 0,
    Dungeon = 1,
}
