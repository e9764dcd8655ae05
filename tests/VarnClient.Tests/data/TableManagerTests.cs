/*
 * Checks how TableManager fills its npc and object pool tables from the data folder, finds rows by
 * key and reports absent, foreign, cut or oversized files. Most tests lay out the shipped data,
 * change one file, call LoadTables and inspect the table properties. The folder has to be set up
 * before a manager loads, and it is disposed at the end of each test. The last test starts client
 * scenes instead, because the shared instance lasts only as long as a session.
 */
using System.Numerics;
using Morrowfenwick.ContentBuilder;
using VarnCommon.Data;
using VarnCommon.Nrbf;
using VarnClient.Utility;

namespace VarnClient.Tests.Data;

public sealed class TableManagerTests
{
    [Fact]
    public void TheShippedTablesAreReadFromTheDataFolderAndLookedUpById()
    {
        using var data = DataFolder.WithShippedData();
        var tables = new TableManager();

        tables.Initialize();

        var hero = tables.npcTable!.GetItemByKey(11000)!;
        Assert.Equal(("艾登", true, CountryType.SHU, Vector3.One), (hero.name, hero.isMainCharacter, hero.country, hero.scale));
        Assert.Equal(11000, tables.npcTable.GetItems()[0].id);
        Assert.Equal("NPCObject", tables.objectPoolTable!.GetItemByKey(1)!.name);
        Assert.Null(tables.objectPoolTable.GetItemByKey(99));
    }

    [Fact]
    public void AMissingTableFileFailsToTheCallerAndTheTablesReadBeforeStay()
    {
        using var data = DataFolder.WithShippedData();
        var tables = new TableManager();
        // This first load must succeed, so that both tables hold an instance which the failing
        // second load can replace or leave.
        tables.LoadTables();
        var npcs = tables.npcTable;
        data.Delete(TableManager.ObjectPoolTablePath);

        Assert.Throws<FileNotFoundException>(tables.LoadTables);

        Assert.NotNull(tables.objectPoolTable);
        // The npc table is a new instance, so it was read again before the pool file failed, while
        // the pool table keeps its earlier value.
        Assert.NotSame(npcs, tables.npcTable);
    }

    [Fact]
    public void AFileOfAnotherTableFailsTheLoadNamingIt()
    {
        using var data = DataFolder.WithShippedData();
        // The copied bytes are a well-formed table, so only the class of the root is wrong.
        data.WriteBytes(TableManager.NpcTablePath, File.ReadAllBytes(DataFolder.Path + TableManager.ObjectPoolTablePath));

        var error = Assert.Throws<InvalidDataException>(new TableManager().LoadTables);

        Assert.Contains("NpcTable.bytes does not hold a NpcTable", error.Message, StringComparison.Ordinal);
        // LoadData alone answers the mismatch with null; it is LoadTables that turns it into an
        // exception.
        Assert.Null(new TableManager().LoadData<NpcTable>(TableManager.NpcTablePath));
    }

    [Fact]
    public void ADamagedOrOversizedTableFileFailsWithTheReadersErrorAndIsClosed()
    {
        using var data = DataFolder.WithShippedData();
        var good = File.ReadAllBytes(DataFolder.Path + TableManager.NpcTablePath);
        data.WriteBytes(TableManager.NpcTablePath, good[..(good.Length / 2)]);

        var damaged = Assert.Throws<NrbfFormatException>(new TableManager().LoadTables);
        // One byte over the limit is the smallest size that has to be refused.
        data.WriteBytes(TableManager.NpcTablePath, new byte[SerializeUtil.MaxFileBytes + 1]);
        var oversized = Assert.Throws<NrbfFormatException>(new TableManager().LoadTables);

        Assert.Contains("NpcTable.bytes is truncated", damaged.Message, StringComparison.Ordinal);
        Assert.Contains("a table file may hold at most", oversized.Message, StringComparison.Ordinal);
        // Deleting also checks that the failed loads closed the file, as Windows refuses to delete
        // an open one.
        data.Delete(TableManager.NpcTablePath);
    }

    [Fact]
    public void TheTablesThatTheBuilderWritesReadBackEqualToTheirSourceRows()
    {
        using var data = DataFolder.WithShippedData();
        var tables = new TableManager();
        tables.LoadTables();

        var source = System.Text.Json.JsonDocument.Parse(
            File.ReadAllText(Path.Combine(ScriptHost.ContentFolder, TableBuild.SourceFolder, "NpcTable.json")),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });

        var rows = source.RootElement.GetProperty("rows").EnumerateArray().ToList();
        // Zip stops at the shorter sequence, so a missing or extra row would go unnoticed without
        // this count.
        Assert.Equal(rows.Count, tables.npcTable!.items.Count);
        foreach (var (row, item) in rows.Zip(tables.npcTable.items))
        {
            Assert.Equal(row.GetProperty("id").GetInt32(), item.id);
            Assert.Equal(row.GetProperty("name").GetString(), item.name);
            Assert.Equal(Enum.Parse<CountryType>(row.GetProperty("country").GetString()!), item.country);
            Assert.Equal(row.GetProperty("scale")[0].GetSingle(), item.scale.X);
        }
    }

    [Fact]
    public void TheSharedInstanceIsCreatedOnceForEachClientSession()
    {
        TableManager first;
        // This block ends the first session before the second one starts.
        using (var scene = ClientScene.Started())
        {
            first = TableManager.Create();
            Assert.Same(first, TableManager.Create());
            Assert.Same(first, BaseBehaviour.tableMgr);
            Assert.Same(first, BaseBehaviour.GetExtManager("TableManager"));
        }

        using var again = ClientScene.Started();
        Assert.NotSame(first, TableManager.Create());
    }
}
