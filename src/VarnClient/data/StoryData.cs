namespace VarnClient.Data;

/// <summary>A story and its pages by id.</summary>
[Serializable]
public sealed class StoryData
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public uint id;
    public string? name;
    public Dictionary<uint, PageData> pageDatas = [];
#pragma warning restore IDE1006, CA1051
}
