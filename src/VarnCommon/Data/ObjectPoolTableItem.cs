namespace VarnCommon.Data;

/// <summary>One object pool of the pool table: its name and how many objects it keeps at least and at most.</summary>
[Serializable]
public sealed class ObjectPoolTableItem
{
#pragma warning disable IDE1006, CA1051 // the recorded member names, in their order
    public int id;
    public string? name;
    public int min;
    public int max;
#pragma warning restore IDE1006, CA1051
}
