namespace VarnClient.Logic;

/// <summary>Enter a dungeon; answered by "EnterDungeonOK" once the scripts have entered it.</summary>
public sealed class EnterDungeonEvent : GameEventBase
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public uint chapterid;
    public uint dungeonid;

    /// <summary>The scene-event script's step that continues the script, or none.</summary>
    public Callback? action;
#pragma warning restore IDE1006, CA1051
}
