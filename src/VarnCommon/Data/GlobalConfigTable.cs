using VarnCommon.Data;

/// <summary>The scripts' global settings by name; the client ships no file of it.</summary>
[Serializable]
public sealed class GlobalConfigTable : KeyedTable<string, GlobalConfigTableItem>
{
    protected override string KeyOf(GlobalConfigTableItem item) =>
        item.id ?? throw new InvalidOperationException($"A row of the table {name ?? nameof(GlobalConfigTable)} has no id.");
}
