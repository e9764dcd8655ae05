/// <summary>One named setting of the scripts' global configuration table.</summary>
[Serializable]
public sealed class GlobalConfigTableItem
{
#pragma warning disable IDE1006, CA1051 // the recorded member names, in their order
    public string? id;
    public string? value;
#pragma warning restore IDE1006, CA1051
}
