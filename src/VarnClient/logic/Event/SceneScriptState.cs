namespace VarnClient.Logic.Event;

/// <summary>How far the scene-event script of a logic layer has come.</summary>
public enum SceneScriptState : byte
{
    /// <summary>No script has begun.</summary>
    None = 0,

    /// <summary>A map's or a dungeon's script plays, or a dungeon the map asked for is being entered.</summary>
    Playing = 1,

    /// <summary>The script has played its last step.</summary>
    Finished = 2,

    /// <summary>The script could not begin, or ended early on a fault in its data.</summary>
    Failed = 3,
}
