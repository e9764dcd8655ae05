namespace VarnCommon.Data;

/// <summary>The characters by id, read from "Tables/NpcTable.bytes".</summary>
[Serializable]
public sealed class NpcTable : KeyedTable<int, NpcTableItem>
{
    protected override int KeyOf(NpcTableItem item) => item.id;
}
