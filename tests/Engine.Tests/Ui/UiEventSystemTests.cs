/*
 * Checks how pointer and key input becomes clicks, drags, hover, tints and focus. The constructor
 * builds one canvas with one button and counts its clicks; tests add covers, children or
 * recorders, send input through the bench and compare the counts. Events go to the topmost element
 * hit and from there up to an ancestor that handles them, which is why recorders placed on the
 * canvas see what happens over the button. Each bench call runs at least one frame, so the order
 * of calls is the order of frames.
 */
using System.Numerics;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Ui;

public sealed class UiEventSystemTests : IDisposable
{
    /// <summary>
    /// The middle of the button, which spans 100 to 300 across and 100 to 200 down; tests that add
    /// offsets rely on the room left around it.
    /// </summary>
    private static readonly Vector2 OnButton = new(200f, 150f);
    private static readonly Vector2 OffButton = new(900f, 600f);

    private readonly UiBench _bench = new();
    private readonly SceneObject _canvas;
    private readonly UiButton _button;
    private int _clicks;

    public UiEventSystemTests()
    {
        _canvas = _bench.Canvas();
        _button = _bench.Button("Button", _canvas, 100f, 100f, 200f, 100f);
        _button.Clicked.AddListener(() => _clicks++);
    }

    public void Dispose() => _bench.Dispose();

    [Fact]
    public void ClickOnAButtonFiresOnce()
    {
        _bench.Click(OnButton);
        // The idle frames would reveal a click that is repeated from stale pointer state.
        _bench.Step(5);

        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void PressOnAButtonAndReleaseElsewhereDoesNotClick()
    {
        _bench.Press(OnButton);
        _bench.MoveTo(OffButton);
        _bench.Release(OffButton);

        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void PressAndReleaseInOneFrameClicks()
    {
        // Queued by hand because Press and Release each run their own frame. Both flags arrive
        // together while PointerHeld stays false, so a click can't depend on seeing the pointer
        // held.
        _bench.Platform.Queue(input =>
        {
            input.PointerPosition = OnButton;
            input.PointerPressed = true;
            input.PointerReleased = true;
        });
        _bench.Step();

        Assert.Equal(1, _clicks);
    }

    [Theory]
    [InlineData(6f, 1, 0)]
    [InlineData(10f, 1, 0)]
    [InlineData(40f, 0, 1)]
    public void MovingPastTheDragThresholdTurnsTheClickIntoADrag(float moved, int clicks, int drags)
    {
        // The recorder sits on the canvas, the button's parent, so the drag must travel up from
        // the button to reach it. Even 40 pixels to the right, at x 240, the pointer is still on
        // the button, so a lost click is due to the drag and not to leaving.
        var dragger = _canvas.AddComponent<DragRecorder>();

        _bench.Press(OnButton);
        _bench.MoveTo(OnButton + new Vector2(moved, 0f));
        _bench.Release(OnButton + new Vector2(moved, 0f));

        Assert.Equal(clicks, _clicks);
        Assert.Equal(drags, dragger.Begun);
        Assert.Equal(drags, dragger.Ended);
        // Without a drag the recorder never stores a position, so there is nothing to compare.
        if (drags > 0)
        {
            Assert.Equal(OnButton + new Vector2(moved, 0f), dragger.LastPosition);
        }
    }

    [Fact]
    public void DragFollowsThePointerUntilTheRelease()
    {
        var dragger = _canvas.AddComponent<DragRecorder>();

        _bench.Press(OnButton);
        _bench.MoveTo(OnButton + new Vector2(20f, 0f));
        _bench.MoveTo(OnButton + new Vector2(20f, 0f));
        _bench.MoveTo(OnButton + new Vector2(50f, 5f));
        _bench.Release(OnButton + new Vector2(60f, 5f));

        // The pointer is placed four times after the press, once without moving, and three drag
        // calls are expected.
        Assert.Equal(3, dragger.Moves);
        Assert.Equal(1, dragger.Ended);
        Assert.Equal(OnButton + new Vector2(60f, 5f), dragger.LastPosition);
    }

    [Fact]
    public void TopmostTargetWinsByCanvasOrderThenSiblingOrderThenDepth()
    {
        var hits = new List<string>();
        var under = _bench.Button("Under", _canvas, 100f, 100f, 200f, 100f);
        var over = _bench.Button("Over", _canvas, 100f, 100f, 200f, 100f);
        var deeper = _bench.Button("Deeper", under.Owner, 100f, 100f, 50f, 50f);
        under.Clicked.AddListener(() => hits.Add("under"));
        over.Clicked.AddListener(() => hits.Add("over"));
        deeper.Clicked.AddListener(() => hits.Add("deeper"));

        // Three buttons share this rectangle. Over is the last sibling and so lies on top; Deeper
        // covers only 100 to 150 and is not hit here.
        _bench.Click(OnButton);
        over.Owner.SetActive(false);
        // With Over inactive, the point lies on both Under and its child Deeper, and a child is
        // above its parent.
        _bench.Click(new Vector2(120f, 120f));

        // A canvas made later lies under one of a higher sorting order.
        var top = _bench.Canvas("Top", sortingOrder: -1);
        var cover = _bench.Button("Cover", top, 0f, 0f, 1280f, 720f);
        cover.Clicked.AddListener(() => hits.Add("cover"));
        // Sorting order -1 puts the full-screen cover beneath the first canvas at 0, so Deeper is
        // hit again. Only raising it to 1 lets the cover win.
        _bench.Click(new Vector2(120f, 120f));
        top.GetComponent<Canvas>()!.SortingOrder = 1;
        _bench.Click(new Vector2(120f, 120f));

        Assert.Equal(["over", "deeper", "deeper", "cover"], hits);
        Assert.Equal(0, _clicks);
    }

    /// <summary>
    /// The cover is a later sibling over the whole screen. It lets the click through if its image
    /// takes no hits or its group doesn't block; an alpha of 0 alone still blocks, so a faded-out
    /// panel keeps catching clicks.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, true, 1)]
    [InlineData(true, 1f, true, 0)]
    [InlineData(true, 0f, true, 0)]
    [InlineData(true, 1f, false, 1)]
    public void CoverBlocksOnlyWhenItTakesHits(bool raycastTarget, float groupAlpha, bool groupBlocks, int expectedClicks)
    {
        var cover = _bench.Element("Cover", _canvas, 0f, 0f, 1280f, 720f);
        cover.AddComponent<UiImage>().RaycastTarget = raycastTarget;
        var group = cover.AddComponent<UiGroup>();
        group.Alpha = groupAlpha;
        group.BlocksPointer = groupBlocks;

        _bench.Click(OnButton);

        Assert.Equal(expectedClicks, _clicks);
    }

    [Fact]
    public void ClickReachesTheNearestAncestorThatHandlesIt()
    {
        var label = _bench.Element("Label", _button.Owner, 100f, 100f, 200f, 100f);
        label.AddComponent<UiText>().RaycastTarget = true;

        _bench.Click(OnButton);

        // The raycast reports the label that was hit, not the button that handles the click, so
        // the two can be different objects.
        Assert.Equal(_button.Owner.FindChild("Label"), _bench.Host.Events.Raycast(OnButton));
        Assert.Equal(1, _clicks);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ButtonThatIsNotInteractableDoesNotClick(bool buttonInteractable, bool groupInteractable)
    {
        _button.Interactable = buttonInteractable;
        // The group sits on the canvas, so its setting has to reach the button from above; either
        // switch alone is enough to disable it.
        _canvas.AddComponent<UiGroup>().Interactable = groupInteractable;

        _bench.Click(OnButton);

        Assert.Equal(0, _clicks);
        Assert.Equal(_button.DisabledTint, _button.TargetVisual!.Tint);
    }

    [Fact]
    public void PointerOverUiIsKnownToTheGame()
    {
        var events = _bench.Host.Events;
        _bench.MoveTo(OnButton);
        Assert.True(events.IsPointerOverUi);
        Assert.Equal(_button.Owner, events.PointerTarget);

        _bench.MoveTo(OffButton);
        Assert.False(events.IsPointerOverUi);

        // A press that began on the UI stays the UI's while held.
        _bench.Press(OnButton);
        _bench.MoveTo(OffButton);
        Assert.True(events.IsPointerOverUi);
        // Letting go ends the UI's hold on the pointer, and from then on only its position counts.
        _bench.Release(OffButton);
        Assert.False(events.IsPointerOverUi);
    }

    [Fact]
    public void ButtonIsTintedWhileHoveredAndPressed()
    {
        // The visual that gets tinted is the image the bench added beside the button, hence the
        // cast.
        var image = (UiImage)_button.TargetVisual!;

        _bench.MoveTo(OnButton);
        Assert.Equal(_button.HoverTint, image.Tint);
        _bench.Press(OnButton);
        Assert.Equal(_button.PressedTint, image.Tint);
        _bench.Release(OnButton);
        _bench.MoveTo(OffButton);
        Assert.Equal(_button.NormalTint, image.Tint);
    }

    [Fact]
    public void EnterAndExitReachEveryObjectThePointerCameOverOrLeft()
    {
        var outer = _canvas.AddComponent<HoverRecorder>();
        var inner = _button.Owner.AddComponent<HoverRecorder>();
        var child = _bench.Element("Child", _button.Owner, 100f, 100f, 50f, 50f);
        child.AddComponent<UiImage>();

        _bench.MoveTo(OnButton);
        // Moving onto the child leaves neither the button nor the canvas, since both are its
        // ancestors, so no second enter or early exit may be counted. The canvas has no image and
        // is entered only through what lies inside it.
        _bench.MoveTo(new Vector2(120f, 120f));
        _bench.MoveTo(OffButton);

        Assert.Equal((1, 1), (inner.Entered, inner.Exited));
        Assert.Equal((1, 1), (outer.Entered, outer.Exited));
    }

    [Fact]
    public void TabMovesTheFocusBetweenTextInputsAndButtonsWhenNavigationIsOn()
    {
        var events = _bench.Host.Events;
        var input = _bench.Element("Input", _canvas, 400f, 100f, 200f, 40f).AddComponent<UiTextInput>();

        _bench.PressKey(Key.Tab);
        Assert.Same(_button, events.Focused);
        _bench.PressKey(Key.Enter);
        Assert.Equal(1, _clicks);
        _bench.PressKey(Key.Tab);
        Assert.Same(input, events.Focused);
        // After the input, the last stop, the focus wraps round to the button.
        _bench.PressKey(Key.Tab);
        Assert.Same(_button, events.Focused);

        events.NavigationEnabled = false;
        // Focus is dropped while a frame runs and not by the setter alone, so the check needs this
        // step.
        _bench.Step();
        Assert.Null(events.Focused);
        _bench.PressKey(Key.Tab);
        Assert.Null(events.Focused);
    }

    private sealed class DragRecorder : Component, IDragTarget
    {
        public int Begun { get; private set; }

        public int Moves { get; private set; }

        public int Ended { get; private set; }

        public Vector2 LastPosition { get; private set; }

        public void OnBeginDrag(PointerEvent pointer) => Begun++;

        public void OnDrag(PointerEvent pointer)
        {
            Moves++;
            LastPosition = pointer.Position;
        }

        public void OnEndDrag(PointerEvent pointer)
        {
            Ended++;
            // The release position is stored as well, so LastPosition ends where the pointer was
            // let go.
            LastPosition = pointer.Position;
        }
    }

    private sealed class HoverRecorder : Component, IPointerEnterTarget, IPointerExitTarget
    {
        public int Entered { get; private set; }

        public int Exited { get; private set; }

        public void OnPointerEnter(PointerEvent pointer) => Entered++;

        public void OnPointerExit(PointerEvent pointer) => Exited++;
    }
}
