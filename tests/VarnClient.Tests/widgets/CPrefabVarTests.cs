/*
 * Checks CPrefabVar, which collects the marked objects of a subtree as named, typed variables.
 * AutoBind walks the tree, takes objects whose name starts with a hash and a known prefix, and
 * stores each in varData as a VarData that has one value field per kind. GetVar then looks up a
 * variable by name and reads the field of the kind asked for. The list can also come from a
 * template, in which case AutoBind works on top of the stored entries. The captured log shows
 * whether a binding replaced an object.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;
using EngineComponent = Morrowfenwick.Engine.Scene.Component;

namespace VarnClient.Tests.Widgets;

public sealed class CPrefabVarTests : IDisposable
{
    /// <summary>
    /// The start of the message logged when a name is bound to a different object than before; the
    /// variable's name follows it.
    /// </summary>
    private const string Replaced = "Auto bind replace var! name: ";

    private readonly ClientScene _scene = new();
    private readonly LogCapture _log = new();

    public CPrefabVarTests()
    {
        // Both types appear by name in the templates below, which need them registered before they
        // are read.
        _scene.Host.Components.Register<CPrefabVar>().Register<CMultiProgressBar>();
    }

    public void Dispose()
    {
        _log.Dispose();
        _scene.Dispose();
    }

    /// <summary>
    /// Each row gives an object name, the widget put on it, and the variable expected, or null
    /// where nothing may be bound; the kind then goes unchecked. "#txt_Title_Big" splits at the
    /// first underscore only: "txt" picks the kind and "txt_Title_Big" is the name. "#obj" has no
    /// underscore, so the whole word is both prefix and name, while "#label" matches no prefix. A
    /// widget kind also needs its widget on the object, which is why "#img_Icon" with a text is
    /// refused.
    /// </summary>
    public static TheoryData<string, Type?, string?, VarType> Names => new()
    {
        { "#btn_Close", typeof(UiButton), "btn_Close", VarType.Button },
        { "#btn_Close", null, null, default },
        { "#label", typeof(UiText), null, default },
        { "#obj", null, "obj", VarType.SceneObject },
        { "#tran_Root", null, "tran_Root", VarType.SceneNode },
        { "#img_Icon", typeof(UiImage), "img_Icon", VarType.Image },
        { "#txt_Title_Big", typeof(UiText), "txt_Title_Big", VarType.Text },
        { "#input_Name", typeof(UiTextInput), "input_Name", VarType.InputField },
        { "#toggle_Sound", typeof(UiToggle), "toggle_Sound", VarType.Toggle },
        { "#slider_Volume", typeof(UiSlider), "slider_Volume", VarType.Slider },
        { "#multiProgre_Hp", typeof(CMultiProgressBar), "multiProgre_Hp", VarType.CMultiProgressBar },
        { "#img_Icon", typeof(UiText), null, default },
        { "btn_Close", typeof(UiButton), null, default },
        { "#", typeof(UiButton), null, default },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void AHashNameIsBoundUnderTheRestOfItsNameByThePartBeforeTheFirstUnderscore(
        string objectName, Type? widget, string? variable, VarType type)
    {
        var root = _scene.Host.Scene.Create("Panel");
        var child = _scene.Host.Scene.Create(objectName, root);
        if (widget is not null)
        {
            child.AddComponent((EngineComponent)Activator.CreateInstance(widget)!);
        }

        var prefabVar = root.AddComponent<CPrefabVar>();
        prefabVar.AutoBind();

        if (variable is null)
        {
            Assert.Empty(prefabVar.varData);
            return;
        }

        var bound = Assert.Single(prefabVar.varData);
        Assert.Equal((variable, type, type), (bound.name, bound.type, bound.lastType));
        // Object and node kinds hold the scene object itself. The others hold the widget, and
        // Single works because the child was given exactly one component.
        var expected = type is VarType.SceneObject or VarType.SceneNode ? child : (object)child.Components.Single();
        Assert.Same(expected, bound.GetValue());
        Assert.Same(expected, prefabVar.GetVar<object>(variable, type));
    }

    [Fact]
    public void TheSubtreeIsVisitedParentsFirstFromTheComponentsOwnObject()
    {
        var root = _scene.Host.Scene.Create("#obj_Root");
        var a = _scene.Host.Scene.Create("#obj_A", root);
        _scene.Host.Scene.Create("#obj_A1", a);
        _scene.Host.Scene.Create("#obj_B", root);

        var prefabVar = root.AddComponent<CPrefabVar>();
        prefabVar.AutoBind();

        // The walk is depth-first: A's child A1 comes before A's sibling B, and the root's own
        // name is bound too.
        Assert.Equal(["obj_Root", "obj_A", "obj_A1", "obj_B"], prefabVar.GetVarArray().Select(v => v.name));
    }

    [Fact]
    public void BindingAnUnchangedTreeAgainChangesNothingAndLogsNothing()
    {
        var prefabVar = Panel().GetComponent<CPrefabVar>()!;
        prefabVar.AutoBind();
        var first = prefabVar.GetVarArray();

        prefabVar.AutoBind();

        Assert.Equal(first, prefabVar.GetVarArray());
        Assert.Equal(first.Select(v => v.GetValue()), prefabVar.varData.Select(v => v.GetValue()));
        // Finding the same object again must not count as a replacement.
        Assert.DoesNotContain(_log.Messages, m => m.Contains(Replaced, StringComparison.Ordinal));
    }

    [Fact]
    public void TheSameHashNameTwiceKeepsTheFirstPlaceTakesTheSecondObjectAndLogsIt()
    {
        var root = _scene.Host.Scene.Create("Panel");
        _scene.Host.Scene.Create("#obj_Dup", root);
        _scene.Host.Scene.Create("#obj_Other", root);
        var second = _scene.Host.Scene.Create("#obj_Dup", root);

        var prefabVar = root.AddComponent<CPrefabVar>();
        prefabVar.AutoBind();

        // The second "#obj_Dup" overwrites the value in the existing entry, so the list keeps two
        // entries and their order.
        Assert.Equal(["obj_Dup", "obj_Other"], prefabVar.varData.Select(v => v.name));
        Assert.Same(second, prefabVar.varData[0].objValue);
        Assert.True(_log.Contains(LogLevel.Info, Replaced + "obj_Dup"));
    }

    [Fact]
    public void AVariableWhoseObjectWasRenamedStays()
    {
        var panel = Panel();
        var prefabVar = panel.GetComponent<CPrefabVar>()!;
        prefabVar.AutoBind();
        // Without the hash the object is no longer found, so this shows that AutoBind does not
        // remove an entry whose object it misses.
        panel.Find("Body/#btn_Close")!.Name = "Closer";

        prefabVar.AutoBind();

        Assert.Contains(prefabVar.varData, v => v.name == "btn_Close");
    }

    [Fact]
    public void GetVarReadsTheFieldOfTheKindAskedForNotOfTheVariablesOwnKind()
    {
        var prefabVar = Panel().GetComponent<CPrefabVar>()!;
        prefabVar.AutoBind();

        Assert.NotNull(prefabVar.GetVar<UiButton>("btn_Close", VarType.Button));
        // Only btnValue is filled for this variable, so asking for the image kind reads an empty
        // field.
        Assert.Null(prefabVar.GetVar<UiImage>("btn_Close", VarType.Image));
        // The right field but the wrong type gives null, not a cast exception.
        Assert.Null(prefabVar.GetVar<UiText>("btn_Close", VarType.Button));
        // A number with no field gives null, as does an unknown name.
        Assert.Null(prefabVar.GetVar<UiButton>("btn_Close", (VarType)9));
        Assert.Null(prefabVar.GetVar<UiButton>("btn_Open", VarType.Button));
    }

    /// <summary>
    /// The last row is a number that belongs to no kind and so yields null instead of a field name.
    /// </summary>
    [Theory]
    [InlineData(VarType.SceneObject, "objValue")]
    [InlineData(VarType.SceneNode, "tranValue")]
    [InlineData(VarType.Image, "imgValue")]
    [InlineData(VarType.Text, "txtValue")]
    [InlineData(VarType.Button, "btnValue")]
    [InlineData(VarType.InputField, "inputValue")]
    [InlineData(VarType.Toggle, "toggleValue")]
    [InlineData(VarType.Slider, "sliderValue")]
    [InlineData(VarType.CMultiProgressBar, "multiProgreValue")]
    [InlineData((VarType)9, null)]
    public void EachKindNamesItsValueField(VarType type, string? field)
    {
        var prefabVar = _scene.Host.Scene.Create("Panel").AddComponent<CPrefabVar>();

        Assert.Equal(field, prefabVar.GetVarNameByType(type));
        Assert.Equal(
            ["objValue", "tranValue", "txtValue", "imgValue", "btnValue", "inputValue", "toggleValue", "sliderValue", "multiProgreValue"],
            prefabVar.varTypes);
    }

    [Fact]
    public void SettingAVariableClearsItsOldFieldAndTakesTheOthersNameKindAndValue()
    {
        var node = _scene.Host.Scene.Create("Node");
        var image = node.AddComponent<UiImage>();
        var variable = new VarData { name = "a", type = VarType.SceneObject, lastType = VarType.SceneObject, objValue = node };

        // The source also carries a text, which does not belong to its kind Image and must not be
        // copied.
        variable.Set(new VarData { name = "b", type = VarType.Image, imgValue = image, txtValue = node.AddComponent<UiText>() });

        Assert.Equal(("b", VarType.Image, VarType.Image), (variable.name, variable.type, variable.lastType));
        // The old field has to be emptied, or the variable would keep a reference to an object it
        // no longer stands for.
        Assert.Null(variable.objValue);
        Assert.Same(image, variable.GetValue());
        Assert.Null(variable.txtValue);
        Assert.Null(new VarData { type = (VarType)12 }.GetValue());
    }

    [Fact]
    public void TheVariablesAreStoredWithTheTemplateAndEveryBuildAndCopyHoldsItsOwnWidgets()
    {
        // Widgets are stored as object paths that start at the template's root. "obj" points at
        // Body, whose name has no hash, so AutoBind neither finds nor rebinds that entry.
        var template = _scene.Host.Templates.ReadObject("""
            { "name": "Panel", "components": [ { "type": "CPrefabVar", "varData": [
                { "name": "btn_Close", "type": "Button", "lastType": "Button", "btnValue": { "object": "Panel/Body/#btn_Close" } },
                { "name": "obj", "type": "SceneObject", "objValue": { "object": "Panel/Body" } } ] } ],
              "children": [ { "name": "Body", "children": [ { "name": "#btn_Close", "components": [ { "type": "UiImage" }, { "type": "UiButton" } ] } ] } ] }
            """, "panel.json");

        var built = template.Instantiate(_scene.Host.Scene);
        // The copy is made from the built panel, so a reference still pointing into the first
        // panel would fail the checks below.
        var copy = built.Instantiate();

        foreach (var panel in new[] { built, copy })
        {
            var prefabVar = panel.GetComponent<CPrefabVar>()!;
            Assert.Same(panel.Find("Body/#btn_Close")!.GetComponent<UiButton>(), prefabVar.GetVar<UiButton>("btn_Close", VarType.Button));
            Assert.Same(panel.Find("Body"), prefabVar.GetVar<SceneObject>("obj", VarType.SceneObject));
            prefabVar.AutoBind();
            // Still the two stored entries: btn_Close is found again with the same button, and obj
            // is left as it is.
            Assert.Equal(2, prefabVar.varData.Count);
        }

        Assert.DoesNotContain(_log.Messages, m => m.Contains(Replaced, StringComparison.Ordinal));
    }

    /// <summary>A panel with a button, a title and a progress bar below "Body", and the variables component on the root.</summary>
    private SceneObject Panel() => _scene.Host.Templates.ReadObject("""
        { "name": "Panel", "components": [ { "type": "CPrefabVar" } ],
          "children": [ { "name": "Body", "children": [
            { "name": "#btn_Close", "components": [ { "type": "UiImage" }, { "type": "UiButton" } ] },
            { "name": "#txt_Title", "components": [ { "type": "UiText", "text": "Hello" } ] },
            { "name": "#multiProgre_Hp", "components": [ { "type": "CMultiProgressBar" } ] } ] } ] }
        """, "panel.json").Instantiate(_scene.Host.Scene);
}
