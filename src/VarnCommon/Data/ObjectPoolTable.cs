namespace VarnCommon.Data;

/// <summary>The object pools by id, read from "Tables/ObjectPoolTable.bytes".</summary>
[Serializable]
public sealed class ObjectPoolTable : KeyedTable<int, ObjectPoolTableItem>
{
    protected override int KeyOf(ObjectPoolTableItem item) => item.id;
}
