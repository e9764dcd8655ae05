using VarnCommon.Data;

/// <summary>The scripts' item qualities by id; the client ships no file of it.</summary>
[Serializable]
public sealed class QualityTable : KeyedTable<int, QualityTableItem>
{
    protected override int KeyOf(QualityTableItem item) => item.id;
}
