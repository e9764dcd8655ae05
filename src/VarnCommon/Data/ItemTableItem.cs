/// <summary>One item of the scripts' item table.</summary>
[Serializable]
public sealed class ItemTableItem
{
#pragma warning disable IDE1006, CA1051 // the recorded member names, in their order
    public int id;
    public string? name;
    public int quality;
    public int typeid;
    public string? icon;
#pragma warning restore IDE1006, CA1051
}
