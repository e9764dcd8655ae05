namespace VarnClient.Data;

/// <summary>A map of the open world: its kind, its scene-event script and what it shows and plays.</summary>
[Serializable]
public sealed class MapData
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public uint id;
    public uint type;

    /// <summary>The id of the scene-event script, "datas/Events/" + id + ".xml".</summary>
    public uint eventid;
    public string? atlas;

    /// <summary>The background music.</summary>
    public string? sound;

    /// <summary>The steps of the map's scene-event script; none when it has no script file.</summary>
    public List<SceneEvent>? events;
#pragma warning restore IDE1006, CA1051
}
