/*
 * Tests the keyed tables in memory and after a round trip through TableGraphs.Write and Read. Rows
 * sit in Items in file order, while the lookup by id is separate and filled by Initialize. A table
 * just read, or just added to, therefore needs Initialize before GetItemByKey finds its new rows.
 * Further cases cover lookups stored in the file, roots of another class and lists with spare
 * slots.
 */
using VarnCommon.Data;
using VarnCommon.Nrbf;
using VarnCommon.Tests.Nrbf;

namespace VarnCommon.Tests.Data;

public sealed class KeyedTableTests
{
    [Fact]
    public void RowsKeepTheirFileOrderAndTheLookupFindsEachById()
    {
        // The ids are out of order on purpose: if rows were sorted by id, the expected 3, 1, 2
        // would not come out.
        var table = TableGraphs.Read<NpcTable>(TableGraphs.Write(TableGraphs.Npcs(3, 1, 2)))!;
        table.Initialize();

        Assert.Equal([3, 1, 2], table.GetItems().Select(row => row.id));
        Assert.Same(table.Items[2], table.GetItemByKey(2));
        Assert.Same(table.Items[0], table.GetItemByKey(3));
    }

    [Fact]
    public void ARowAddedAfterInitializeIsListedButNotFoundUntilTheNextInitialize()
    {
        var table = TableGraphs.Npcs(1);
        table.Initialize();
        var added = new NpcTableItem { id = 9 };

        // AddItem changes the list alone, so the lookup keeps its old content until Initialize
        // runs again.
        table.AddItem(added);

        Assert.Same(added, table.GetItems()[^1]);
        Assert.Null(table.GetItemByKey(9));
        table.Initialize();
        Assert.Same(added, table.GetItemByKey(9));
    }

    [Fact]
    public void AnAbsentIdIsNone()
    {
        var npcs = TableGraphs.Npcs(1);
        npcs.Initialize();
        var settings = new GlobalConfigTable();
        settings.AddItem(new GlobalConfigTableItem { id = "speed", value = "2" });
        settings.Initialize();

        Assert.Null(npcs.GetItemByKey(404));
        Assert.Null(settings.GetItemByKey("volume"));
        // A null key is answered with null, where a plain Dictionary lookup would throw
        // ArgumentNullException.
        Assert.Null(settings.GetItemByKey(null!));
        Assert.Equal("2", settings.GetItemByKey("speed")!.value);
    }

    [Fact]
    public void AnIdThatOccursTwiceFailsInitializeAndTheOldLookupStays()
    {
        var table = TableGraphs.Npcs(1, 2);
        table.Initialize();
        // The table now has two rows with id 2. The failing Initialize must leave the former
        // lookup in place, so id 2 still leads to the earlier row, Items[1].
        table.AddItem(new NpcTableItem { id = 2 });

        var error = Assert.Throws<InvalidOperationException>(table.Initialize);

        Assert.Contains("NpcTable holds the id 2 twice", error.Message, StringComparison.Ordinal);
        Assert.Same(table.Items[1], table.GetItemByKey(2));
    }

    [Fact]
    public void EveryTableSurvivesAWriteAndARead()
    {
        // The rows include non-ASCII names, a null icon and string keys, so these are shown to
        // survive the format too.
        var items = new ItemTable { name = "ItemTable" };
        items.AddItem(new ItemTableItem { id = 5, name = "雾草", quality = 2, typeid = 1, icon = "icon_5" });
        var qualities = new QualityTable { name = "QualityTable" };
        qualities.AddItem(new QualityTableItem { id = 2, name = "精良", icon = null });
        var settings = new GlobalConfigTable { name = "GlobalConfigTable" };
        settings.AddItem(new GlobalConfigTableItem { id = "speed", value = "2" });
        var pools = new ObjectPoolTable { name = "ObjectPoolTable" };
        pools.AddItem(new ObjectPoolTableItem { id = 1, name = "NPCObject", min = 4, max = 32 });

        // Equivalence compares member by member, as the read table is a new object. The strict
        // flag also fails on members that only the read copy has.
        Assert.Equivalent(items, TableGraphs.Read<ItemTable>(TableGraphs.Write(items)), strict: true);
        Assert.Equivalent(qualities, TableGraphs.Read<QualityTable>(TableGraphs.Write(qualities)), strict: true);
        Assert.Equivalent(settings, TableGraphs.Read<GlobalConfigTable>(TableGraphs.Write(settings)), strict: true);
        Assert.Equivalent(pools, TableGraphs.Read<ObjectPoolTable>(TableGraphs.Write(pools)), strict: true);
        var npcs = TableGraphs.Npcs(11000, 21001);
        Assert.Equivalent(npcs, TableGraphs.Read<NpcTable>(TableGraphs.Write(npcs)), strict: true);
    }

    [Fact]
    public void WhateverTheFileHoldsInTheLookupIsReadAndDropped()
    {
        var written = TableGraphs.Npcs(1, 2);
        // Filling the lookup before writing puts it into the bytes. Without this the test would
        // have nothing for the reader to drop.
        written.Initialize();

        var read = TableGraphs.Read<NpcTable>(TableGraphs.Write(written))!;

        Assert.Empty(read.dics);
        Assert.Null(read.GetItemByKey(1));
        read.Initialize();
        Assert.Equal(2, read.GetItemByKey(2)!.id);
    }

    [Fact]
    public void ALookupInTheFileIsStillCheckedBeforeItIsDropped()
    {
        var written = TableGraphs.Npcs(1);
        written.Initialize();
        var bytes = TableGraphs.Write(written);
        var at = IndexOf(bytes, "KeyValuePairs"u8);
        // Changing one letter keeps the name's length, so the rest of the stream still lines up
        // and only the lookup's member name is wrong. The error must therefore point at
        // NpcTable.dics.
        bytes[at] = (byte)'k';

        var error = Assert.Throws<NrbfFormatException>(() => TableGraphs.Read<NpcTable>(bytes));

        Assert.Contains("NpcTable.dics", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ARootOfAnotherClassYieldsNone()
    {
        var pools = new ObjectPoolTable { name = "ObjectPoolTable" };
        pools.AddItem(new ObjectPoolTableItem { id = 1 });

        // Both files are well formed and differ only in the class of their root, so the answer is
        // null and not an exception.
        Assert.Null(TableGraphs.Read<NpcTable>(TableGraphs.Write(pools)));
        Assert.Null(TableGraphs.Read<NpcTable>(TableGraphs.Write(new List<int> { 1 })));
    }

    [Fact]
    public void OnlyTheFirstSizeSlotsOfTheListAreRows()
    {
        // The callback has to fill the full capacity: two rows and two nulls make 4 slots, of
        // which size 2 counts as rows. The second row passes 20, the first row's id, as metadataId
        // to refer to the class description already written there.
        var bytes = TableGraphs.NpcTableWith(capacity: 4, size: 2, w =>
        {
            TableGraphs.NpcRow(w, 20, rowId: 7);
            TableGraphs.NpcRow(w, 21, rowId: 8, metadataId: 20);
            w.Nulls(2);
        });

        var table = TableGraphs.Read<NpcTable>(bytes)!;

        Assert.Equal([7, 8], table.Items.Select(row => row.id));
        Assert.All(table.Items, row => Assert.Equal((CountryType.WU, new System.Numerics.Vector3(1f)), (row.country, row.scale)));
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> text) => bytes.AsSpan().IndexOf(text);
}
