/*
 * Publishes the config and table managers to Lua, together with the records they return, the event
 * names and generic collections. Record types get a constructor and writable properties, so
 * scripts can create and edit them as well as read them. BindTable, BindMap and BindList are
 * templates: one call binds one closed generic type under the script name it is given, as each
 * such type is a separate class to the binder. Maps and lists stay C# objects in scripts; only
 * Keys and ToTable turn their content into real Lua tables, through ReturnSequence.
 */
using Morrowfenwick.LuaBinding;
using VarnClient.Data;
using VarnClient.Define;
using VarnCommon.Data;

namespace VarnClient.Manager;

/// <summary>The design data, the binary tables and the collections they hand out, as the scripts see them.</summary>
internal static partial class LuaClassTable
{
    /// <summary>
    /// Most lookups are typed as nullable, so scripts must be ready for nil. The dictionaries from
    /// GetEmbattlePosData and GetSkillData are C# objects, not Lua tables, and are read through the
    /// members BindMap gives such types. Its Get returns the default for a missing key: nil for a
    /// SkillData, but a zero vector for a position, so ContainsKey is the way to tell an absent
    /// position from one at the origin.
    /// </summary>
    private static void BindConfigManager(LuaState state) => state.Bind<ConfigManager>("ConfigManager", b => b
        .Extends<BaseObject>()
        .Constructor(static () => new ConfigManager())
        .StaticFunction("Create", ConfigManager.Create)
        .Function<uint, uint, uint, DialogData?>("GetDialogDataByKey", static (config, story, page, line) => config.GetDialogDataByKey(story, page, line))
        .Function<EmbattleType, Dictionary<uint, System.Numerics.Vector3>?>("GetEmbattlePosData", static (config, type) => config.GetEmbattlePosData(type))
        .Function<uint, Dictionary<string, SkillData>?>("GetSkillData", static (config, id) => config.GetSkillData(id))
        .Function("GetChapterList", static config => config.GetChapterList())
        .Function<uint, uint, DungeonData?>("GetDungeonData", static (config, chapter, dungeon) => config.GetDungeonData(chapter, dungeon))
        .Function<uint, TeamData?>("GetTeamData", static (config, id) => config.GetTeamData(id))
        .Function<uint, MapData?>("GetMapData", static (config, id) => config.GetMapData(id))
        .Function<uint, RoleData?>("GetRoleData", static (config, id) => config.GetRoleData(id))
        .Function<string?, BulletData?>("GetBulletData", static (config, name) => config.GetBulletData(name))
        .Function("GetBulletList", static config => config.GetBulletList())
        .Function<string?, EffectData?>("GetEffectData", static (config, name) => config.GetEffectData(name))
        .Function("GetEffectList", static config => config.GetEffectList()));

    /// <summary>
    /// LoadTables is a separate call for the script to make on the manager it holds. Both table
    /// properties have setters, so a script can put a different table object in place of the
    /// current one.
    /// </summary>
    private static void BindTableManager(LuaState state) => state.Bind<TableManager>("TableManager", b => b
        .Extends<BaseObject>()
        .Constructor(static () => new TableManager())
        .StaticFunction("Create", TableManager.Create)
        .Method("LoadTables", static tables => tables.LoadTables())
        .Property("npcTable", static tables => tables.npcTable, static (tables, table) => tables.npcTable = table)
        .Property("objectPoolTable", static tables => tables.objectPoolTable, static (tables, table) => tables.objectPoolTable = table));

    /// <summary>
    /// Property names repeat the C# members letter for letter, because Lua names are
    /// case-sensitive: itemid works and itemId does not. A new member stays hidden from scripts
    /// until it gets a line here.
    /// </summary>
    private static void BindNpcTableItem(LuaState state) => state.Bind<NpcTableItem>("NpcTableItem", b => b
        .Constructor(static () => new NpcTableItem())
        .Property("id", static row => row.id, static (row, value) => row.id = value)
        .Property("name", static row => row.name, static (row, value) => row.name = value)
        .Property("isMainCharacter", static row => row.isMainCharacter, static (row, value) => row.isMainCharacter = value)
        .Property("sex", static row => row.sex, static (row, value) => row.sex = value)
        .Property("country", static row => row.country, static (row, value) => row.country = value)
        .Property("scale", static row => row.scale, static (row, value) => row.scale = value)
        .Property("itemid", static row => row.itemid, static (row, value) => row.itemid = value));

    /// <summary>
    /// The value takes its type from the C# member, so an assignment from a script must be
    /// convertible to that type.
    /// </summary>
    private static void BindGlobalConfigTableItem(LuaState state) => state.Bind<GlobalConfigTableItem>("GlobalConfigTableItem", b => b
        .Constructor(static () => new GlobalConfigTableItem())
        .Property("id", static row => row.id, static (row, value) => row.id = value)
        .Property("value", static row => row.value, static (row, value) => row.value = value));

    private static void BindItemTableItem(LuaState state) => state.Bind<ItemTableItem>("ItemTableItem", b => b
        .Constructor(static () => new ItemTableItem())
        .Property("id", static row => row.id, static (row, value) => row.id = value)
        .Property("name", static row => row.name, static (row, value) => row.name = value)
        .Property("quality", static row => row.quality, static (row, value) => row.quality = value)
        .Property("typeid", static row => row.typeid, static (row, value) => row.typeid = value)
        .Property("icon", static row => row.icon, static (row, value) => row.icon = value));

    private static void BindQualityTableItem(LuaState state) => state.Bind<QualityTableItem>("QualityTableItem", b => b
        .Constructor(static () => new QualityTableItem())
        .Property("id", static row => row.id, static (row, value) => row.id = value)
        .Property("name", static row => row.name, static (row, value) => row.name = value)
        .Property("icon", static row => row.icon, static (row, value) => row.icon = value));

    /// <summary>
    /// The type that ConfigManager.GetMapData returns. Scripts can also construct one, in which
    /// case they have to fill in the properties themselves.
    /// </summary>
    private static void BindMapData(LuaState state) => state.Bind<MapData>("MapData", b => b
        .Constructor(static () => new MapData())
        .Property("id", static map => map.id, static (map, value) => map.id = value)
        .Property("type", static map => map.type, static (map, value) => map.type = value)
        .Property("eventid", static map => map.eventid, static (map, value) => map.eventid = value)
        .Property("atlas", static map => map.atlas, static (map, value) => map.atlas = value)
        .Property("sound", static map => map.sound, static (map, value) => map.sound = value)
        .Property("events", static map => map.events, static (map, value) => map.events = value));

    /// <summary>
    /// Assigning dungeonDatas replaces the whole value held by the chapter; it does not merge with
    /// what was there.
    /// </summary>
    private static void BindChapterData(LuaState state) => state.Bind<ChapterData>("ChapterData", b => b
        .Constructor(static () => new ChapterData())
        .Property("id", static chapter => chapter.id, static (chapter, value) => chapter.id = value)
        .Property("name", static chapter => chapter.name, static (chapter, value) => chapter.name = value)
        .Property("dungeonDatas", static chapter => chapter.dungeonDatas, static (chapter, value) => chapter.dungeonDatas = value));

    /// <summary>
    /// Returned by ConfigManager.GetDungeonData, which needs both the chapter and the dungeon
    /// number, so the id alone is not enough for that lookup.
    /// </summary>
    private static void BindDungeonData(LuaState state) => state.Bind<DungeonData>("DungeonData", b => b
        .Constructor(static () => new DungeonData())
        .Property("id", static dungeon => dungeon.id, static (dungeon, value) => dungeon.id = value)
        .Property("name", static dungeon => dungeon.name, static (dungeon, value) => dungeon.name = value)
        .Property("atlas", static dungeon => dungeon.atlas, static (dungeon, value) => dungeon.atlas = value)
        .Property("star", static dungeon => dungeon.star, static (dungeon, value) => dungeon.star = value)
        .Property("eventid", static dungeon => dungeon.eventid, static (dungeon, value) => dungeon.eventid = value)
        .Property("drop", static dungeon => dungeon.drop, static (dungeon, value) => dungeon.drop = value)
        .Property("events", static dungeon => dungeon.events, static (dungeon, value) => dungeon.events = value));

    /// <summary>
    /// One line of dialogue, found through ConfigManager.GetDialogDataByKey by story, page and line
    /// together.
    /// </summary>
    private static void BindDialogData(LuaState state) => state.Bind<DialogData>("DialogData", b => b
        .Constructor(static () => new DialogData())
        .Property("id", static line => line.id, static (line, value) => line.id = value)
        .Property("roleid", static line => line.roleid, static (line, value) => line.roleid = value)
        .Property("posid", static line => line.posid, static (line, value) => line.posid = value)
        .Property("txtContent", static line => line.txtContent, static (line, value) => line.txtContent = value));

    /// <summary>
    /// Using nameof keeps each script name equal to its C# member, so renaming an event in C# also
    /// changes what scripts must write. Without setters, scripts cannot reassign a name and so
    /// split senders from listeners. A new event needs its own entry here to be visible.
    /// </summary>
    private static void BindEventNames(LuaState state) => state.Bind<EventNamesScript>("EventNames", b => b
        .StaticProperty(nameof(EventNames.EvLogicUpdate), static () => EventNames.EvLogicUpdate)
        .StaticProperty(nameof(EventNames.EvNpcSpawn), static () => EventNames.EvNpcSpawn)
        .StaticProperty(nameof(EventNames.EvNpcSpawnOK), static () => EventNames.EvNpcSpawnOK)
        .StaticProperty(nameof(EventNames.EvEnterScene), static () => EventNames.EvEnterScene)
        .StaticProperty(nameof(EventNames.EvBeginPlay), static () => EventNames.EvBeginPlay)
        .StaticProperty(nameof(EventNames.EvMoveCamera), static () => EventNames.EvMoveCamera)
        .StaticProperty(nameof(EventNames.EvNpcSkillAttack), static () => EventNames.EvNpcSkillAttack)
        .StaticProperty(nameof(EventNames.EvNpcSkillAttackOK), static () => EventNames.EvNpcSkillAttackOK)
        .StaticProperty(nameof(EventNames.EvNpcDeath), static () => EventNames.EvNpcDeath)
        .StaticProperty(nameof(EventNames.EvEnterDungeon), static () => EventNames.EvEnterDungeon)
        .StaticProperty(nameof(EventNames.EvEnterDungeonOK), static () => EventNames.EvEnterDungeonOK)
        .StaticProperty(nameof(EventNames.EvBattleStart), static () => EventNames.EvBattleStart)
        .StaticProperty(nameof(EventNames.EvBattleEnd), static () => EventNames.EvBattleEnd)
        .StaticProperty(nameof(EventNames.EvChooseNpc), static () => EventNames.EvChooseNpc)
        .StaticProperty(nameof(EventNames.EvNpcMove), static () => EventNames.EvNpcMove)
        .StaticProperty(nameof(EventNames.EvNpcMoveOK), static () => EventNames.EvNpcMoveOK)
        .StaticProperty(nameof(EventNames.EvNpcFaceDir), static () => EventNames.EvNpcFaceDir)
        .StaticProperty(nameof(EventNames.EvNpcShow), static () => EventNames.EvNpcShow)
        .StaticProperty(nameof(EventNames.EvNpcShowOK), static () => EventNames.EvNpcShowOK)
        .StaticProperty(nameof(EventNames.EvShowDialog), static () => EventNames.EvShowDialog));

    /// <summary>A table class: rows in file order, the lookup by id, and its name.</summary>
    private static void BindTable<TTable, TKey, TItem>(LuaState state, string scriptName)
        where TTable : KeyedTable<TKey, TItem>, new()
        where TKey : notnull
        where TItem : class => state.Bind<TTable>(scriptName, b => b
        .Constructor(static () => new TTable())
        .Method("Initialize", static table => table.Initialize())
        .Function("GetItems", static table => table.GetItems())
        .Method<TItem>("AddItem", static (table, item) => table.AddItem(item))
        .Function<TKey, TItem?>("GetItemByKey", static (table, key) => table.GetItemByKey(key))
        .Property("name", static table => table.name, static (table, value) => table.name = value)
        .Property("Items", static table => table.Items));

    /// <summary>A map handed out by the data: its size, a look-up by key, and its keys in order as a script sequence.</summary>
    private static void BindMap<TKey, TValue>(LuaState state, string scriptName)
        where TKey : notnull => state.Bind<Dictionary<TKey, TValue>>(scriptName, b => b
        .Property("Count", static map => map.Count)
        .Function<TKey, bool>("ContainsKey", static (map, key) => map.ContainsKey(key))
        .Function<TKey, TValue?>("Get", static (map, key) => map.GetValueOrDefault(key))
        .RawMethod("Keys", (map, call) => ReturnSequence(state, call, map.Keys)));

    /// <summary>A list handed out by the data: its size, an element by its index from 0, and a copy as a script sequence.</summary>
    private static void BindList<T>(LuaState state, string scriptName) => state.Bind<List<T>>(scriptName, b => b
        .Property("Count", static list => list.Count)
        .Function<int, T?>("Get", static (list, index) => index >= 0 && index < list.Count ? list[index] : default)
        .RawMethod("ToTable", (list, call) => ReturnSequence(state, call, list)));

    /// <summary>
    /// Copies items into a new Lua table and returns it as the single result of the call. The Keys
    /// and ToTable lambdas capture the state to pass it here, which is why they are not marked
    /// static. The order is simply that of enumeration: index order for a list, and the
    /// dictionary's own unsorted order for keys.
    /// </summary>
    private static int ReturnSequence<T>(LuaState state, LuaCallContext call, IEnumerable<T> items)
    {
        // A fresh table is made for each call, so adding or removing entries in it does not touch
        // the C# collection, and later changes there do not show up in it.
        var table = state.NewTable();
        try
        {
            // Lua sequences start at 1, while Get on a bound list counts from 0: for a list
            // holding 7 and 9, Get(0) and ToTable()[1] both give 7. Get outside the range returns
            // the element type's default, which is 0 and not nil for a list of numbers.
            var index = 1L;
            foreach (var item in items)
            {
                // A null element is stored as nil and leaves a hole, after which the length
                // operator and ipairs can no longer be relied on for that table. Dictionary keys
                // cannot be null, so this concerns lists only. An empty collection skips the loop
                // and gives an empty table.
                table.Set(index++, item);
            }

            // The table is pushed before the finally block runs, so Lua already holds it when the
            // C# reference is given up.
            return call.Return(table);
        }
        finally
        {
            // Drops only the C# side's reference, also when filling the table throws; without
            // this, each call would keep one more table from being collected.
            table.Release();
        }
    }

    /// <summary>
    /// A type argument for Bind in place of EventNames, whose members are published as static
    /// properties; no instance is created here.
    /// </summary>
    private sealed class EventNamesScript;
}
