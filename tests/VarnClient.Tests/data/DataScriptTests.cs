/*
 * Runs Lua text in a ScriptHost and checks that scripts can create and use the configuration and
 * table classes, and that they reach the same shared managers as the C# code. The values a script
 * returns come back as an object array, compared by value and type.
 */
namespace VarnClient.Tests.Data;

public sealed class DataScriptTests
{
    [Fact]
    public void ScriptsReadTheDesignDataAndTheTablesThroughThePublishedClasses()
    {
        using var host = new ScriptHost("Main = {}");
        DataFolder.LayOutShippedData(ScriptHost.DataFolder);
        host.Start();

        // Keys() gives a Lua table counted from 1, while Get(0) on the drop list counts from 0.
        // Lua integers arrive as long, hence 3L and 11000L below.
        var results = host.Run("""
            local config = ConfigManager.New()
            config:Initialize()
            local chapters = config:GetChapterList()
            local chapter = chapters:Get(chapters:Keys()[1])
            local keys = chapter.dungeonDatas:Keys()
            local mill = config:GetDungeonData(1, 101)
            local line = config:GetDialogDataByKey(1, 1, 2)
            local tables = TableManager.New()
            tables:LoadTables()
            local hero = tables.npcTable:GetItemByKey(11000)
            return chapter.name, #keys, mill.name, mill.star, mill.drop:Get(0), mill.drop.Count, line.txtContent, line.roleid,
              hero.name, hero.isMainCharacter, tables.npcTable:GetItems().Count, tables.npcTable.Items:ToTable()[1].id,
              config:GetMapData(1001).eventid, config:GetMapData(404) == nil, EventNames.EvBattleEnd
            """);

        Assert.Equal(
            new object?[] { "晨雾", 3L, "废弃磨坊", 3L, 4001L, 3L, "别担心，玛莎。回城里去，把城门关好。", 11000L, "艾登", true, 7L, 11000L, 1001L, true, "BattleEnd" },
            results);
    }

    [Fact]
    public void ScriptsMakeTablesOfTheirOwnAndReachTheSharedManagers()
    {
        using var host = new ScriptHost("Main = {}").Start();

        // AddItem alone does not make a row findable by key: the lookup gives nil until Initialize
        // has run.
        var results = host.Run("""
            local table = QualityTable.New()
            table.name = "QualityTable"
            local row = QualityTableItem.New()
            row.id = 2
            row.name = "精良"
            table:AddItem(row)
            local before = table:GetItemByKey(2)
            table:Initialize()
            return before == nil, table:GetItemByKey(2).name, table.name, table.Items.Count,
              BaseBehaviour.configMgr == ConfigManager.Create(), BaseBehaviour.tableMgr == TableManager.Create()
            """);

        Assert.Equal(new object?[] { true, "精良", "QualityTable", 1L, true, true }, results);
    }
}
