namespace VarnClient.Data;

/// <summary>A chapter and its dungeons by id.</summary>
[Serializable]
public sealed class ChapterData
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public uint id;
    public string? name;
    public Dictionary<uint, DungeonData> dungeonDatas = [];
#pragma warning restore IDE1006, CA1051
}
