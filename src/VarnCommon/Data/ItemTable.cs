using VarnCommon.Data;

/// <summary>The scripts' items by id; the client ships no file of it.</summary>
[Serializable]
public sealed class ItemTable : KeyedTable<int, ItemTableItem>
{
    protected override int KeyOf(ItemTableItem item) => item.id;
}
