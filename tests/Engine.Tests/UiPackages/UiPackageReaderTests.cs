/*
 * Pins down what UiPackageReader makes of a description's JSON: the package model with its
 * defaults, and the refusals with their wording. No host or bundle is needed, since Read takes the
 * text and a source name directly. The source name comes first in each error, followed by the
 * place of the fault as component, element path and field. Besides faults in single fields, the
 * tests cover three bounds on the whole: lists that contain themselves, the number of objects
 * built, and the depth of nesting.
 */
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Engine.UiPackages;

namespace Morrowfenwick.Engine.Tests.UiPackages;

public sealed class UiPackageReaderTests
{
    /// <summary>
    /// Reads the shared sample and looks mostly at what it leaves out, since those values come from
    /// the reader's defaults.
    /// </summary>
    [Fact]
    public void ADescriptionGivesEveryComponentAndElementWithTheirDefaults()
    {
        var package = UiPackageReader.Read(PackageBundles.Description, "main.ab");

        Assert.Equal(("Main", "main.ab"), (package.Name, package.Source));
        Assert.Equal(["Dialog", "Row"], package.Components.Select(c => c.Name));
        var dialog = package.Find("Dialog")!;
        Assert.Equal((400f, 300f, UiRelation.Center), (dialog.Width, dialog.Height, dialog.Relation));
        // Row gives no relation, so this is the default for a component. An element without one
        // gets TopLeft instead, as "shade" shows below.
        Assert.Equal(UiRelation.Center, package.Find("Row")!.Relation);
        var button = dialog.Elements.Single(e => e.Name == "btnOk");
        Assert.Equal((UiElementKind.Button, 280f, 240f, 100f, 40f), (button.Kind, button.X, button.Y, button.Width, button.Height));
        // The sample gives btnOk neither "align" nor "touchable": a button is centred and
        // touchable by default, while the plain "shade" is top left and not touchable. The
        // button's "title" ends up in Text.
        Assert.Equal(("OK", TextAlignment.Center, true, UiRelation.BottomRight), (button.Text, button.Alignment, button.Touchable, button.Relation));
        var shade = dialog.Elements.Single(e => e.Name == "shade");
        Assert.Equal((UiRelation.TopLeft, true, false, TextAlignment.TopLeft), (shade.Relation, shade.Visible, shade.Touchable, shade.Alignment));
        var list = dialog.Elements.Single(e => e.Name == "rows");
        Assert.Equal(("Row", 5f, 2, UiListDirection.Vertical), (list.Item, list.Spacing, list.Items, list.Direction));
        // The names come in the order in which the elements use them, with a button's normal
        // sprite before its pressed one.
        Assert.Equal(["Panel", "Button", "ButtonDown"], package.SpriteNames);
        // Only Row's label names a font. Texts without one add nothing here, as their font is
        // chosen when the objects are built.
        Assert.Equal(["Other"], package.FontNames);
    }

    /// <summary>
    /// Each row has a single fault and the part of the message that identifies it. A missing type
    /// or an unknown key is reported at the component, 'A', whereas faults in an element's values
    /// carry its path, 'A/e'. Numbers just outside a range, such as 257 items or a font size of 0,
    /// fix where the limits lie.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "P" }""", "field 'components': is missing")]
    [InlineData("""{ "name": "P", "components": [], "extra": 1 }""", "field 'extra': unknown key")]
    [InlineData("""{ "name": "P", "name": "Q", "components": [] }""", "field 'name': the key is given twice")]
    [InlineData("""{ "name": "bad/name", "components": [] }""", "'bad/name' is not a name")]
    [InlineData("""{ "name": "P", "components": [ { "name": "A" }, { "name": "A" } ] }""", "'A', field 'name': the package names this component twice")]
    [InlineData("""{ "name": "P", "components": [ { "name": "A", "size": [10] } ] }""", "expected [width, height]")]
    [InlineData("""{ "name": "P", "components": [ { "name": "A", "size": [10, -1] } ] }""", "a width or height lies from 0 to 16384")]
    [InlineData("""{ "name": "P", "components": [ { "name": "A", "relation": "middle" } ] }""", "field 'relation': expected one of topLeft")]
    [InlineData("""{ "name": "P", "components": [ { "name": "A", "elements": [ { "name": "e" } ] } ] }""", "'A', field 'type': an element needs")]
    [InlineData("""{ "name": "P", "components": [ { "name": "A", "elements": [ { "type": "image", "name": "e" } ] } ] }""", "'A/e', field 'sprite': an image needs")]
    [InlineData("""{ "name": "P", "components": [ { "name": "A", "elements": [ { "type": "rect", "name": "e", "sprite": "S" } ] } ] }""", "'A', field 'sprite': unknown key")]
    [InlineData("""{ "name": "P", "components": [ { "name": "A", "elements": [ { "type": "text", "name": "e", "fontSize": 0 } ] } ] }""", "'A/e', field 'fontSize': expected a number from 1 to 512")]
    [InlineData("""{ "name": "P", "components": [ { "name": "A", "elements": [ { "type": "rect", "name": "e", "color": "red" } ] } ] }""", "'A/e', field 'color'")]
    [InlineData("""{ "name": "P", "components": [ { "name": "A", "elements": [ { "type": "rect", "name": "e", "rect": [0, 0, 1e30, 1] } ] } ] }""", "'A/e', field 'rect'")]
    [InlineData("""{ "name": "P", "components": [ { "name": "A", "elements": [ { "type": "rect", "name": "e" }, { "type": "text", "name": "e" } ] } ] }""", "'A/e', field 'name': two elements of one parent share this name")]
    [InlineData("""{ "name": "P", "components": [ { "name": "A", "elements": [ { "type": "list", "name": "l", "item": "B" } ] } ] }""", "'A/l', field 'item': the package has no component 'B'")]
    [InlineData("""{ "name": "P", "components": [ { "name": "A", "elements": [ { "type": "list", "name": "l", "item": "A", "items": 257 } ] } ] }""", "'A/l', field 'items': expected a whole number from 0 to 256")]
    [InlineData("""{ "name": "P", "components": [ { "name": "A", "elements": [ { "type": "text", "name": "t", "text": "\ud800" } ] } ] }""", "half a surrogate pair")]
    [InlineData("""{ "name": "P", "components": [ """, "it is not valid JSON at line 1")]
    public void AFaultyDescriptionIsRefusedNamingWhereTheFaultLies(string json, string expected)
    {
        var error = Assert.Throws<UiPackageException>(() => UiPackageReader.Read(json, "desc.ab"));

        // The source leads even when the text is not JSON at all, so a user can tell which bundle
        // is at fault.
        Assert.StartsWith("desc.ab", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Such a description could never be built, as each item would need another list of items. Here
    /// A's list holds B, and B's nested list holds A. The error names the list that closes the
    /// circle, with its full path through the rectangle "r", so the search has to go into children
    /// as well.
    /// </summary>
    [Fact]
    public void ListsWhoseItemsHoldTheirOwnComponentAgainAreRefused()
    {
        const string json = """
            { "name": "P", "components": [
              { "name": "A", "elements": [ { "type": "list", "name": "l", "item": "B" } ] },
              { "name": "B", "elements": [ { "type": "rect", "name": "r", "children": [ { "type": "list", "name": "deep", "item": "A" } ] } ] } ] }
            """;

        var error = Assert.Throws<UiPackageException>(() => UiPackageReader.Read(json, "desc.ab"));

        Assert.Contains("'B/r/deep', field 'item': the items of this list hold 'A' again", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each list is within its own limit of 256 items, so only the total can refuse this. A builds
    /// 200 items of B with 200 items of C each: 40000 objects of C alone, twice the bound of 20000.
    /// B on its own stays far below it, which is why the error names A.
    /// </summary>
    [Fact]
    public void ListsOfListsThatWouldBuildBeyondTheBoundAreRefused()
    {
        const string json = """
            { "name": "P", "components": [
              { "name": "A", "elements": [ { "type": "list", "name": "l", "item": "B", "items": 200 } ] },
              { "name": "B", "elements": [ { "type": "list", "name": "l", "item": "C", "items": 200 } ] },
              { "name": "C", "elements": [ { "type": "rect", "name": "r" } ] } ] }
            """;

        var error = Assert.Throws<UiPackageException>(() => UiPackageReader.Read(json, "desc.ab"));

        Assert.Contains("'A': it would build more than 20000 objects", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ElementsNestedDeeperThanTheBoundAreRefused()
    {
        var element = """{ "type": "rect", "name": "r" }""";
        // Starting from one element and wrapping it MaxDepth times gives MaxDepth + 1 levels, just
        // one too many. Each parent has a single child, so the repeated name "r" does not trip the
        // check for equal names among siblings.
        for (var i = 0; i < UiPackageReader.MaxDepth; i++)
        {
            element = $$"""{ "type": "rect", "name": "r", "children": [ {{element}} ] }""";
        }

        var json = $$"""{ "name": "P", "components": [ { "name": "A", "elements": [ {{element}} ] } ] }""";

        var error = Assert.Throws<UiPackageException>(() => UiPackageReader.Read(json, "desc.ab"));
        // The limit is taken from the constant, so the test still holds if MaxDepth changes.
        Assert.Contains($"elements nest at most {UiPackageReader.MaxDepth} deep", error.Message, StringComparison.Ordinal);
    }
}
