/*
 * Checks sliders, toggles and toggle groups by pointer input and by setting their properties.
 * Controls are put together from bench elements, with an image where the pointer must hit
 * something, and listeners collect the reported values. Comparing whole lists shows both the order
 * of the changes and that no extra ones were reported.
 */
using System.Numerics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Ui;

public sealed class UiControlsTests : IDisposable
{
    private readonly UiBench _bench = new();
    private readonly SceneObject _canvas;

    public UiControlsTests()
    {
        _canvas = _bench.Canvas();
    }

    public void Dispose() => _bench.Dispose();

    [Fact]
    public void SliderFollowsPressAndDragInWholeNumbers()
    {
        // The track runs from pixel 100 to 1100 for values 0 to 10, so 100 pixels make one unit.
        // Pixel 360 gives 2.6, rounded to 3; 841 gives 7.41, rounded to 7; 1500 lies past the end
        // and is clamped to 10.
        var area = _bench.Element("Slider", _canvas, 100f, 300f, 1000f, 40f);
        area.AddComponent<UiImage>();
        var fill = _bench.Element("Fill", area, 100f, 300f, 1000f, 40f).AddComponent<UiImage>();
        var handle = _bench.Element("Handle", area, 100f, 300f, 20f, 40f).GetComponent<UiRect>()!;
        // Nothing hands the fill or the handle to the slider, yet it drives both: it finds them
        // among its children, which exist before it is added.
        var slider = area.AddComponent<UiSlider>();
        slider.Max = 10f;
        slider.WholeNumbers = true;
        var changes = new List<float>();
        slider.ValueChanged.AddListener(changes.Add);

        _bench.Press(new Vector2(360f, 320f));
        _bench.MoveTo(new Vector2(841f, 320f));
        _bench.MoveTo(new Vector2(1500f, 320f));
        _bench.Release(new Vector2(1500f, 320f));

        // The release happens where the last move ended, so it reports no fourth change.
        Assert.Equal([3f, 7f, 10f], changes);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal(1f, handle.AnchorBottomLeft.X);
    }

    [Fact]
    public void SliderValueIsClampedAndRoundedWhateverTheOrderOfItsSettings()
    {
        // Value is set before Max here, so it must not be cut for good by the maximum in force at
        // that moment: 7.6 still comes out as 8.
        var slider = new UiSlider { Value = 7.6f, WholeNumbers = true, Max = 20f };
        _canvas.AddComponent(slider);
        Assert.Equal(8f, slider.Value);

        slider.Max = 5f;
        Assert.Equal(5f, slider.Value);
        slider.Value = -3f;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void ToggleFlipsOnEachClick()
    {
        var toggle = _bench.Element("Toggle", _canvas, 0f, 0f, 50f, 50f);
        toggle.AddComponent<UiImage>();
        var checkmark = _bench.Element("Checkmark", toggle, 0f, 0f, 50f, 50f).AddComponent<UiImage>();
        // The checkmark covers the whole toggle, so it is taken out of hit testing and the click
        // lands on the toggle's own image.
        checkmark.RaycastTarget = false;
        var component = toggle.AddComponent<UiToggle>();
        var changes = new List<bool>();
        component.ValueChanged.AddListener(changes.Add);
        Assert.False(checkmark.Enabled);

        _bench.Click(new Vector2(25f, 25f));
        Assert.True(component.IsOn);
        Assert.True(checkmark.Enabled);
        _bench.Click(new Vector2(25f, 25f));

        Assert.False(component.IsOn);
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void ToggleGroupKeepsAtMostOneOn()
    {
        var group = _canvas.AddComponent<UiToggleGroup>();
        var first = MakeToggle("First", 0f, group);
        var second = MakeToggle("Second", 100f, group);
        first.IsOn = true;

        // x 125 falls on the second toggle, which spans 100 to 150. Turning it on has to turn the
        // first one off.
        _bench.Click(new Vector2(125f, 25f));
        Assert.Equal((false, true), (first.IsOn, second.IsOn));

        // The one that is on stays on, unless the group allows none.
        _bench.Click(new Vector2(125f, 25f));
        Assert.True(second.IsOn);
        group.AllowSwitchOff = true;
        _bench.Click(new Vector2(125f, 25f));
        Assert.Null(group.ActiveToggle);
    }

    private UiToggle MakeToggle(string name, float x, UiToggleGroup group)
    {
        var node = _bench.Element(name, _canvas, x, 0f, 50f, 50f);
        node.AddComponent<UiImage>();
        var toggle = node.AddComponent<UiToggle>();
        // The group is joined while the toggle is still off, so joining can't upset one that is
        // already on.
        toggle.Group = group;
        return toggle;
    }
}
