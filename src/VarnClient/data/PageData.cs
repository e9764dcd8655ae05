namespace VarnClient.Data;

/// <summary>A page of a story and its dialogue lines by id.</summary>
[Serializable]
public sealed class PageData
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public uint id;
    public string? title;
    public Dictionary<uint, DialogData> dialogDatas = [];
#pragma warning restore IDE1006, CA1051
}
