/*
 * Checks that scripts can read and replace the variables of a CPrefabVar and drive a
 * CMultiProgressBar. Panel builds a small panel from a JSON template and binds its variables, a
 * test passes the component to a function of Main, and the results or the component's state are
 * compared in C#. The constructor registers both component types first, since the template refers
 * to them by name.
 */
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;

namespace VarnClient.Tests;

public sealed class LuaWidgetClassesTests : IDisposable
{
    /// <summary>
    /// Inspect uses the name given for a variable's type as the key to its value: the button's type
    /// gives "btnValue", and first["btnValue"] is the button. Lua lists count from 1, so varData[1]
    /// here is varData[0] in C#.
    /// </summary>
    private readonly ScriptHost _host = new ScriptHost("""
        Main = {}
        function Main.Inspect(pv)
          local names = {}
          for _, v in ipairs(pv:GetVarArray()) do names[#names + 1] = v.name .. "=" .. pv:GetVarNameByType(v.type) end
          local first = pv.varData[1]
          return table.concat(names, ","), #pv.varTypes, pv.varTypes[3], first[pv:GetVarNameByType(first.type)], pv:GetVarNameByType(9)
        end
        function Main.Replace(pv, node)
          local made = VarData.New()
          made.name = "made"
          made.type = VarType.SceneObject
          made.lastType = VarType.SceneObject
          made.objValue = node
          pv.varData = { made, pv.varData[2] }
          return #pv.varData, pv.varData[1].name, VarType.CMultiProgressBar
        end
        function Main.Bar(bar) bar:SetColors() bar:SetValue(0.25) end
        function Main.BadList(pv) pv.varData = { 5 } end
        """).Start();

    public LuaWidgetClassesTests()
    {
        _host.Scene.Host.Components.Register<CPrefabVar>().Register<CMultiProgressBar>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ScriptsReadTheVariablesAsTablesAndEachValueByItsFieldName()
    {
        var prefabVar = Panel();
        var button = prefabVar.Owner.Find("#btn_Close")!.GetComponent<UiButton>();

        var results = _host.Lua.CallFunction("Main.Inspect", prefabVar)!;

        // The variable names have lost the "#" of their scene objects. Nine type names are listed,
        // and asking for type 9 gives nil, which arrives as null.
        Assert.Equal(new object?[] { "btn_Close=btnValue,multiProgre_Hp=multiProgreValue", 9L, "txtValue", button, null }, results);
    }

    [Fact]
    public void ScriptsMakeVariablesAndReplaceTheList()
    {
        var prefabVar = Panel();
        var node = _host.Create("Extra");

        var results = _host.Lua.CallFunction("Main.Replace", prefabVar, node)!;

        Assert.Equal(new object?[] { 2L, "made", 8L }, results);
        // The new list mixes a variable made in Lua with the old second one, which must come
        // through the assignment intact.
        Assert.Equal(["made", "multiProgre_Hp"], prefabVar.varData.Select(v => v.name));
        Assert.Same(node, prefabVar.GetVar<Morrowfenwick.Engine.Scene.SceneObject>("made", VarType.SceneObject));
    }

    [Fact]
    public void AListOfSomethingElseIsAScriptErrorAndKeepsTheVariables()
    {
        var prefabVar = Panel();

        var error = Assert.Throws<Morrowfenwick.LuaBinding.LuaScriptException>(() => _host.Lua.CallFunction("Main.BadList", prefabVar));

        Assert.Contains("VarData", error.Message, StringComparison.Ordinal);
        // The number 5 is refused before the list changes, so both bound variables are still
        // there.
        Assert.Equal(2, prefabVar.varData.Count);
    }

    [Fact]
    public void ScriptsDriveTheProgressBar()
    {
        // The progress bar is the panel's second child and so the second variable, at index 1.
        var bar = Panel().varData[1].multiProgreValue!;

        _host.Lua.CallFunction("Main.Bar", bar);
        // The fill is read only after 30 frames, and within 0.001, rather than straight after
        // SetValue.
        _host.Scene.Step(30);

        Assert.Equal(0.25f, bar.fillTop!.FillAmount, 0.001f);
    }

    private CPrefabVar Panel()
    {
        var panel = _host.Scene.Host.Templates.ReadObject("""
            { "name": "Panel", "components": [ { "type": "CPrefabVar" } ],
              "children": [
                { "name": "#btn_Close", "components": [ { "type": "UiImage" }, { "type": "UiButton" } ] },
                { "name": "#multiProgre_Hp", "components": [ { "type": "CMultiProgressBar" } ],
                  "children": [ { "name": "FillTop", "components": [ { "type": "UiImage" } ] } ] } ] }
            """, "panel.json").Instantiate(_host.Scene.Host.Scene);
        // AutoBind fills varData from the children whose names begin with "#"; the tests rely on
        // the button coming before the bar.
        var prefabVar = panel.GetComponent<CPrefabVar>()!;
        prefabVar.AutoBind();
        return prefabVar;
    }
}
