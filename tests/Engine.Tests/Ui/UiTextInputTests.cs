/*
 * Checks a text input's focus, editing, placeholder and caret through simulated clicks, typing and
 * key presses. The constructor builds a field with an image, a child text that shows the content
 * and the input itself, and collects the texts passed to EditEnded in _ended. A click on the field
 * must come before typing, since the focused input receives the keys. The bench's input calls run
 * frames themselves, so results can be read straight after them.
 */
using System.Numerics;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Ui;

public sealed class UiTextInputTests : IDisposable
{
    /// <summary>
    /// Inside the field, which covers x from 100 to 400 and y from 100 to 140.
    /// </summary>
    private static readonly Vector2 OnField = new(150f, 120f);

    private readonly UiBench _bench = new();
    private readonly SceneObject _canvas;
    private readonly UiTextInput _input;
    private readonly UiText _view;
    private readonly List<string> _ended = [];

    public UiTextInputTests()
    {
        UiFonts.Default = UiBench.TestFonts();
        _canvas = _bench.Canvas();
        var field = _bench.Element("Field", _canvas, 100f, 100f, 300f, 40f);
        field.AddComponent<UiImage>();
        _view = _bench.Element("Text", field, 100f, 100f, 300f, 40f).AddComponent<UiText>();
        _input = field.AddComponent<UiTextInput>();
        _input.Placeholder = "账号";
        _input.EditEnded.AddListener(_ended.Add);
    }

    public void Dispose() => _bench.Dispose();

    [Fact]
    public void PressFocusesAndTypingEditsAtTheCaret()
    {
        _bench.Click(OnField);
        Assert.True(_input.IsFocused);
        Assert.Same(_input, _bench.Host.Events.Focused);

        _bench.Type("abc");
        _bench.PressKey(Key.Backspace);
        _bench.PressKey(Key.Home);
        _bench.Type("X");
        _bench.PressKey(Key.Right);
        _bench.PressKey(Key.Delete);
        _bench.PressKey(Key.End);
        _bench.Type("好");

        // The text goes abc, ab, Xab with the caret after X; Right passes a, Delete removes b, and
        // End puts 好 last.
        Assert.Equal("Xa好", _input.Text);
        Assert.Equal("Xa好", _view.Text);
        Assert.Equal(3, _input.CaretIndex);
        // Editing alone raises nothing; the event waits for the end of the edit.
        Assert.Empty(_ended);
    }

    [Fact]
    public void EnterEndsTheEditWithTheText()
    {
        _input.Text = "old";
        _bench.Click(OnField);
        _bench.Type("er");
        _bench.PressKey(Key.Enter);

        Assert.False(_input.IsFocused);
        Assert.Null(_bench.Host.Events.Focused);
        // The typed letters follow the old text, so the click left the caret at its end.
        Assert.Equal(["older"], _ended);
    }

    [Fact]
    public void EscapeRestoresTheTextFromBeforeTheEdit()
    {
        _input.Text = "old";
        _bench.Click(OnField);
        _bench.Type("er");
        _bench.PressKey(Key.Escape);

        Assert.Equal("old", _input.Text);
        // Cancelling also raises EditEnded, with the restored text, so a listener cannot tell it
        // from an edit that changed nothing.
        Assert.Equal(["old"], _ended);
    }

    [Fact]
    public void PressElsewhereEndsTheEdit()
    {
        _bench.Click(OnField);
        _bench.Type("name");
        _bench.Click(new Vector2(900f, 600f));

        Assert.False(_input.IsFocused);
        Assert.Equal(["name"], _ended);
    }

    [Fact]
    public void CharacterLimitCountsWholeCharactersAndIgnoresControls()
    {
        _input.CharacterLimit = 3;
        _bench.Click(OnField);
        // The emoji is two UTF-16 units but counts as one character, and the tab is dropped, so b
        // is the third and c and d are refused. Backspace then removes b. Counting units would
        // have left only a.
        _bench.Type("a😀\tbcd");
        _bench.PressKey(Key.Backspace);

        Assert.Equal("a😀", _input.Text);
        _input.Text = "toolong";
        // The limit also cuts text set from code.
        Assert.Equal("too", _input.Text);
    }

    [Fact]
    public void PlaceholderShowsWhileEmptyAndNotFocused()
    {
        _bench.Step();
        Assert.Equal("账号", _view.Text);
        // The placeholder's colour goes into the view's Tint, which returns to white once the
        // field is focused.
        Assert.Equal(_input.PlaceholderTint, _view.Tint);

        _bench.Click(OnField);
        Assert.Equal(string.Empty, _view.Text);
        Assert.Equal(Color.White, _view.Tint);
    }

    [Fact]
    public void CaretIsDrawnWhileFocusedAndBlinksByFrameTime()
    {
        _bench.Step();
        Assert.Equal(0, CaretCount());

        _bench.Click(OnField);
        _bench.Type("ab");
        Assert.Equal(1, CaretCount());

        // The caret is hidden 30 frames later and back after 30 more.
        _bench.Step(30);
        Assert.Equal(0, CaretCount());
        _bench.Step(30);
        Assert.Equal(1, CaretCount());
    }

    [Fact]
    public void InputThatCannotBeWorkedLosesTheFocus()
    {
        _bench.Click(OnField);
        _bench.Type("x");
        _input.Interactable = false;
        // The focus is dropped during the next frame, and the text typed so far is still reported.
        _bench.Step();

        Assert.Null(_bench.Host.Events.Focused);
        Assert.Equal(["x"], _ended);
    }

    // The caret is the only quad that follows the view's text command.
    private int CaretCount()
    {
        var commands = _bench.Drawn.Ui;
        var text = commands.FindIndex(c => c.Kind == DrawKind.Text);
        // An empty focused field has no text command, so the quads are counted and the field's own
        // image is taken off.
        return text < 0 ? commands.Count(c => c.Kind == DrawKind.Quad) - 1 : commands.Count - text - 1;
    }
}
