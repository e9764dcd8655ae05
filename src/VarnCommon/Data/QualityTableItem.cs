/// <summary>One item quality of the scripts' quality table.</summary>
[Serializable]
public sealed class QualityTableItem
{
#pragma warning disable IDE1006, CA1051 // the recorded member names, in their order
    public int id;
    public string? name;
    public string? icon;
#pragma warning restore IDE1006, CA1051
}
