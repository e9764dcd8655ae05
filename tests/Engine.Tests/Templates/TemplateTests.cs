/*
 * Covers reading JSON templates, building them, and copying what was built. The good cases go
 * through ReadObject and Instantiate into the scene of the host, then look at the resulting
 * objects, or go on to Capture or Instantiate on the live object to compare a copy with its
 * source. The bad cases stop at reading and check which file, object and field the
 * TemplateException names.
 */
using System.Numerics;
using Morrowfenwick.Engine.Animation;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Templates;

namespace Morrowfenwick.Engine.Tests.Templates;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// Gives the tests a value to follow for each kind of data: a named layer, a position of two
    /// numbers, a colour with alpha, a list of records, and an inactive child with its own
    /// component.
    /// </summary>
    private const string Panel = """
        {
          "name": "Panel", "tag": "UICanvas", "layer": "UI", "position": [1, 2], "angle": 45, "scale": [2, 2, 1],
          "components": [
            { "type": "SpriteRenderer", "color": "#FF000080", "sortingOrder": 3 },
            { "type": "AnimationController", "states": [ { "name": "idle", "length": 1.5, "loop": true } ] }
          ],
          "children": [
            { "name": "Title", "active": false, "components": [ { "type": "Camera", "size": 7 } ] }
          ]
        }
        """;

    /// <summary>
    /// xUnit creates the class anew for each test case, so each one starts with its own host and
    /// scene. The checks on Roots depend on that.
    /// </summary>
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TemplatesBuildTheirWholeTree()
    {
        var panel = _host.Templates.ReadObject(Panel, "panel.json").Instantiate(_host.Scene);

        Assert.Equal("UICanvas", panel.Tag);
        // The JSON gives the layer by name, and "UI" resolves to index 5.
        Assert.Equal(5, panel.Layer);
        // Two numbers are enough for a position; z is then 0.
        Assert.Equal(new Vector3(1f, 2f, 0f), panel.LocalPosition);
        Assert.Equal(45f, panel.LocalAngle, 3);
        var sprite = panel.GetComponent<SpriteRenderer>()!;
        // The last two hex digits are alpha: 80 is 128, so alpha is 128 / 255, about 0.502.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), sprite.Color);
        Assert.Equal(3, sprite.SortingOrder);
        Assert.Equal("idle", panel.GetComponent<AnimationController>()!.States.Single().Name);
        // Title is inactive, so this also shows that Find reaches inactive children.
        var title = panel.Find("Title")!;
        Assert.False(title.ActiveSelf);
        Assert.Equal(7f, title.GetComponent<Camera>()!.Size);
    }

    [Fact]
    public void CapturedTemplatesRoundTripThroughInstantiation()
    {
        var original = _host.Templates.ReadObject(Panel, "panel.json").Instantiate(_host.Scene);
        // Moves the value away from the 3 in the JSON, so a 9 in the copy proves that Capture
        // reads the live component and not the template behind it.
        original.GetComponent<SpriteRenderer>()!.SortingOrder = 9;
        var copy = TemplateInstantiator.Capture(original).Instantiate(_host.Scene);

        Assert.Equal(TemplateInstantiator.Capture(original).Children.Count, TemplateInstantiator.Capture(copy).Children.Count);
        Assert.Equal(9, copy.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(original.LocalAngle, copy.LocalAngle, 3);
        Assert.Equal(original.Find("Title")!.GetComponent<Camera>()!.Size, copy.Find("Title")!.GetComponent<Camera>()!.Size);
    }

    [Fact]
    public void InstantiateCopiesDeeply()
    {
        var original = _host.Templates.ReadObject(Panel, "panel.json").Instantiate(_host.Scene);
        var copy = original.Instantiate();

        // Changes the copy in two places, its list of states and the name of its child. If either
        // were shared, the original would show two states or no longer find "Title".
        copy.GetComponent<AnimationController>()!.States.Add(new AnimationState("run", 0.5f));
        copy.Find("Title")!.Name = "Renamed";

        Assert.Single(original.GetComponent<AnimationController>()!.States);
        Assert.NotNull(original.Find("Title"));
        Assert.NotSame(original.GetComponent<SpriteRenderer>(), copy.GetComponent<SpriteRenderer>());
        // The copy is a root of its own beside the original, which makes two.
        Assert.Equal(2, _host.Scene.Roots.Count);
    }

    [Fact]
    public void TrailingCommasAndCommentsInAComponentAreReadAsAnywhereElse()
    {
        // Has a trailing comma at three levels, after the setting, after the component and after
        // the array, with a comment inside the component.
        const string json = """
            { "name": "A", "components": [ { "type": "Camera", /* a close view */ "size": 2, }, ], }
            """;

        // Single also proves that the comma after the component does not count as a second, empty
        // entry.
        var camera = (Camera)Assert.Single(_host.Templates.ReadObject(json, "commas.json").Instantiate(_host.Scene).Components);

        Assert.Equal(2f, camera.Size);
    }

    [Fact]
    public void ADuplicateSceneKeyNamesTheFileAndTheField()
    {
        // Both arrays are empty, so the repeated key is the one thing left to object to. The error
        // must carry the file name and not the scene name "Twice".
        var error = Assert.Throws<TemplateException>(() => _host.Templates.ReadScene("""{ "objects": [], "objects": [] }""", "Twice", "twice.scene.json"));

        Assert.Equal(("twice.scene.json", "objects"), (error.Source, error.Field));
    }

    /// <summary>
    /// A null objectPath marks errors found before the reader can tell which object it is in, such
    /// as broken syntax or half a surrogate pair. Otherwise the innermost object is named, as /A/B
    /// for a bad child. Keys that differ in case count as the same: "size" then "Size" fails and
    /// reports the second spelling. An unregistered component is reported under "components", not
    /// "type".
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"A\", ", "bad.json", null, null, "Not valid JSON")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"Nope\" } ] }", "bad.json", "/A", "components", "'Nope' is not registered")]
    [InlineData("{ \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"components\": [ { \"type\": \"Camera\", \"size\": \"big\" } ] } ] }", "bad.json", "/A/B", "size", "Camera setting is not valid")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"Camera\", \"zoom\": 2 } ] }", "bad.json", "/A", "zoom", "no setting of this name")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"SpriteRenderer\", \"sprite\": 2 } ] }", "bad.json", "/A", "sprite", "Expected an asset reference")]
    [InlineData("{ \"name\": \"A\", \"position\": \"here\" }", "bad.json", "/A", "position", "Expected")]
    [InlineData("{ \"name\": \"A\", \"layer\": \"Nowhere\" }", "bad.json", "/A", "layer", "no layer named")]
    [InlineData("{ \"name\": \"A\", \"colour\": 1 }", "bad.json", "/A", "colour", "Unknown key")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"Camera\", \"size\": 2, \"size\": 3 } ] }", "bad.json", "/A", "size", "names this key twice")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"Camera\", \"size\": 2, \"Size\": 3 } ] }", "bad.json", "/A", "Size", "names this key twice")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"Camera\", \"type\": \"SpriteRenderer\" } ] }", "bad.json", "/A", "type", "names this key twice")]
    [InlineData("{ \"name\": \"A\", \"tag\": \"x\", \"tag\": \"y\" }", "bad.json", "/A", "tag", "names this key twice")]
    [InlineData("{ \"name\": \"A\", \"tag\": \"\\ud800\" }", "bad.json", null, "tag", "half a surrogate pair")]
    [InlineData("{ \"name\": \"A\", \"\\udc00\": 1 }", "bad.json", null, null, "half a surrogate pair")]
    public void BadTemplatesNameTheFileTheObjectAndTheField(string json, string file, string? objectPath, string? field, string reason)
    {
        var error = Assert.Throws<TemplateException>(() => _host.Templates.ReadObject(json, file));
        Assert.Equal(file, error.Source);
        Assert.Equal(objectPath, error.ObjectPath);
        Assert.Equal(field, error.Field);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        // Reading must not touch the scene, so a refused template leaves no half-built objects in
        // it.
        Assert.Empty(_host.Scene.Roots);
    }
}
