/*
 * Publishes prefab variables to the scripts: the VarType values, the VarData record and the
 * CPrefabVar component that holds them. BindAll runs the three binders through its class list.
 * Lists cross the boundary by copying: ReturnList fills a new table on each read, and ReadList
 * builds a new host list when a script assigns varData. Adding or removing entries in a table a
 * script has read therefore leaves the component's list unchanged until the table is assigned
 * back.
 */
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.LuaBinding;
using VarnClient.Component;

namespace VarnClient.Manager;

/// <summary>The template variables as the scripts see them; lists reach scripts as sequence tables.</summary>
internal static partial class LuaClassTable
{
    /// <summary>
    /// Each value is published under its C# member name, so renaming a member also changes the name
    /// that scripts must use.
    /// </summary>
    private static void BindVarType(LuaState state) =>
        state.BindEnum("VarType", [.. Enum.GetValues<VarType>().Select(type => (type.ToString(), type))]);

    /// <summary>
    /// A null name is stored as an empty string, while the other setters store what they receive.
    /// The constructor lets a script build entries for a table it then assigns to varData.
    /// </summary>
    private static void BindVarData(LuaState state) => state.Bind<VarData>("VarData", b => b
        .Constructor(static () => new VarData())
        .Property("name", data => data.name, (data, value) => data.name = value ?? string.Empty)
        .Property("type", data => data.type, (data, value) => data.type = value)
        .Property("lastType", data => data.lastType, (data, value) => data.lastType = value)
        .Property("objValue", data => data.objValue, (data, value) => data.objValue = value)
        .Property("tranValue", data => data.tranValue, (data, value) => data.tranValue = value)
        .Property("imgValue", data => data.imgValue, (data, value) => data.imgValue = value)
        .Property("txtValue", data => data.txtValue, (data, value) => data.txtValue = value)
        .Property("btnValue", data => data.btnValue, (data, value) => data.btnValue = value)
        .Property("inputValue", data => data.inputValue, (data, value) => data.inputValue = value)
        .Property("toggleValue", data => data.toggleValue, (data, value) => data.toggleValue = value)
        .Property("sliderValue", data => data.sliderValue, (data, value) => data.sliderValue = value)
        .Property("multiProgreValue", data => data.multiProgreValue, (data, value) => data.multiProgreValue = value));

    /// <summary>
    /// List members use the raw forms because their tables are built and read by hand. ReadList
    /// finishes before varData is assigned, so a read that throws leaves the previous list in
    /// place. varTypes is given a getter only.
    /// </summary>
    private static void BindCPrefabVar(LuaState state) => state.Bind<CPrefabVar>("CPrefabVar", b => b
        .Extends<GameBehaviour>()
        .RawMethod("GetVarArray", (prefabVar, call) => ReturnList(state, call, prefabVar.GetVarArray()))
        .Function<VarType, string?>("GetVarNameByType", (prefabVar, type) => prefabVar.GetVarNameByType(type))
        .RawProperty("varData", (prefabVar, call) => ReturnList(state, call, prefabVar.varData), (prefabVar, call) =>
            prefabVar.varData = ReadList<VarData>(call))
        .RawProperty("varTypes", (prefabVar, call) => ReturnList(state, call, prefabVar.varTypes)));

    /// <summary>Returns a list to the script as a new sequence table (from 1), letting go of the host's hold on it.</summary>
    private static int ReturnList<T>(LuaState state, LuaCallContext call, IReadOnlyList<T> items)
    {
        var table = state.NewTable();
        try
        {
            for (var i = 0; i < items.Count; i++)
            {
                // Script sequences start at 1: items[0] goes to key 1, and three items fill keys 1
                // to 3. An empty list yields an empty table.
                table.Set(i + 1, items[i]);
            }

            // The return expression is evaluated before the finally block, so the table is handed
            // over while its reference is still held.
            return call.Return(table);
        }
        finally
        {
            table.Release();
        }
    }

    /// <summary>The elements of the sequence table at argument 1, each of which must be a <typeparamref name="T"/>.</summary>
    private static List<T> ReadList<T>(LuaCallContext call)
        where T : class
    {
        // Reading the argument creates a reference this method owns, hence the release in the
        // finally block even when an element fails to convert.
        var table = call.Get<LuaTableRef>(1);
        try
        {
            var items = new List<T>();
            // Runs from 1 up to and including Length; a length of 0 gives an empty list, not null.
            for (var i = 1L; i <= table.Length; i++)
            {
                items.Add(table.Get<T>(i));
            }

            return items;
        }
        finally
        {
            table.Release();
        }
    }
}
