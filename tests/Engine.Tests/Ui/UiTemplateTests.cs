/*
 * Checks that UI components can be read from JSON templates, copied from a live tree, and refused
 * when a setting is bad. ReadObject parses and checks the text, and Instantiate then builds the
 * objects in the bench's scene. The first two tests share the Screen template, so a change to it
 * affects both. No frame is run, so the values checked are there right after building.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Ui;

public sealed class UiTemplateTests : IDisposable
{
    /// <summary>
    /// The tests look objects up by the names in here and repeat its values. Several settings
    /// differ from what a bare component would have, so that a value which was not read shows up.
    /// </summary>
    private const string Screen = """
        {
          "name": "UICanvas", "layer": "UI",
          "components": [{ "type": "Canvas", "referenceWidth": 1280, "referenceHeight": 720, "matchWidthOrHeight": 1, "sortingOrder": 3 }],
          "children": [
            {
              "name": "pnlLogin",
              "components": [
                { "type": "UiRect", "anchorBottomLeft": [0, 0], "anchorTopRight": [1, 1], "size": [-40, -40] },
                { "type": "UiImage", "color": "#20406080", "fillAmount": 0.5 },
                { "type": "UiGroup", "alpha": 0.5, "blocksPointer": true }
              ],
              "children": [
                { "name": "btnStart", "components": [
                  { "type": "UiRect", "size": [200, 80] }, { "type": "UiImage" }, { "type": "UiButton", "interactable": false } ] },
                { "name": "Title", "components": [
                  { "type": "UiText", "text": "开始", "fontSize": 32, "alignment": "Center", "color": "#FFFFFF" } ] },
                { "name": "Volume", "components": [
                  { "type": "UiSlider", "value": 4, "min": 0, "max": 10, "wholeNumbers": true }, { "type": "UiToggle", "isOn": true } ] },
                { "name": "Name", "components": [
                  { "type": "UiText" }, { "type": "UiTextInput", "placeholder": "名字", "characterLimit": 8 } ] }
              ]
            }
          ]
        }
        """;

    private readonly UiBench _bench = new();

    public void Dispose() => _bench.Dispose();

    [Fact]
    public void UiComponentsAreReadFromATemplate()
    {
        var root = _bench.Host.Templates.ReadObject(Screen, "test.json").Instantiate(_bench.Host.Scene);

        var canvas = root.GetComponent<Canvas>()!;
        Assert.Equal((1f, 3), (canvas.MatchWidthOrHeight, canvas.SortingOrder));
        var panel = root.FindChild("pnlLogin")!;
        // The panel is stretched over 1280 by 720 with a size of -40 each way, which leaves 20 on
        // every side.
        Assert.Equal(new ScreenRectangle(20f, 20f, 1240f, 680f), panel.GetComponent<UiRect>()!.ScreenRect);
        // An eight-digit colour is read as red, green, blue, alpha.
        Assert.Equal(new Color(0x20 / 255f, 0x40 / 255f, 0x60 / 255f, 0x80 / 255f), panel.GetComponent<UiImage>()!.Color);
        Assert.Equal(0.5f, panel.GetComponent<UiGroup>()!.Alpha);
        Assert.False(panel.Find("btnStart")!.GetComponent<UiButton>()!.Interactable);
        var title = panel.Find("Title")!.GetComponent<UiText>()!;
        Assert.Equal(("开始", 32f, TextAlignment.Center), (title.Text, title.FontSize, title.Alignment));
        var volume = panel.Find("Volume")!;
        Assert.Equal(4f, volume.GetComponent<UiSlider>()!.Value);
        Assert.True(volume.GetComponent<UiToggle>()!.IsOn);
        var name = panel.Find("Name")!;
        // The template gives this text no content; the input beside it on the same object puts its
        // placeholder there while it is empty.
        Assert.Equal("名字", name.GetComponent<UiText>()!.Text);
        Assert.Equal(8, name.GetComponent<UiTextInput>()!.CharacterLimit);
    }

    [Fact]
    public void CopyOfALiveScreenKeepsItsSettings()
    {
        var root = _bench.Host.Templates.ReadObject(Screen, "test.json").Instantiate(_bench.Host.Scene);
        // Moved after building, so the copy can have this position only if it is taken from the
        // live object and not from the template.
        root.FindDescendant("btnStart")!.GetComponent<UiRect>()!.Position = new Vector2(5f, 6f);

        var copy = root.Instantiate();

        Assert.Equal(new Vector2(5f, 6f), copy.FindDescendant("btnStart")!.GetComponent<UiRect>()!.Position);
        Assert.Equal(4f, copy.FindDescendant("Volume")!.GetComponent<UiSlider>()!.Value);
    }

    /// <summary>
    /// One case each for a zero where a size is needed, a negative limit, and a string where a
    /// number is expected.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Canvas", "referenceWidth": 0 }""", "referenceWidth")]
    [InlineData("""{ "type": "UiTextInput", "characterLimit": -1 }""", "characterLimit")]
    [InlineData("""{ "type": "UiImage", "fillAmount": "full" }""", "fillAmount")]
    public void BadUiSettingIsRefusedWithTheField(string component, string field)
    {
        // With two dollar signs, single braces are plain JSON and doubled ones insert the
        // component.
        var json = $$"""{ "name": "Broken", "components": [{{component}}] }""";

        // The refusal comes from ReadObject, before anything is built in the scene.
        var error = Assert.Throws<TemplateException>(() => _bench.Host.Templates.ReadObject(json, "broken.json"));

        Assert.Contains("broken.json", error.Message, StringComparison.Ordinal);
        // Case is ignored, so the message may name the field as written in JSON or as a property.
        Assert.Contains(field, error.Message, StringComparison.OrdinalIgnoreCase);
    }
}
