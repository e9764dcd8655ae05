namespace VarnClient.Data;

/// <summary>A dungeon: its names, stars, drops and scene-event script.</summary>
[Serializable]
public sealed class DungeonData
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public uint id;
    public string? name;
    public string? atlas;
    public uint star;

    /// <summary>The id of the scene-event script, "datas/Events/" + id + ".xml".</summary>
    public uint eventid;
    public List<uint>? drop;

    /// <summary>The steps of the dungeon's scene-event script; none when it has no script file.</summary>
    public List<SceneEvent>? events;
#pragma warning restore IDE1006, CA1051
}
