/*
 * Builds the debug console from a template on a test bench and checks its key, its rows and its
 * place among the log's sinks. Messages go through the static log, reach the console as a sink and
 * appear as text rows once the bench has stepped. The log's switch is shared by the whole process,
 * so the class turns it on for its tests and puts the earlier value back.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Tests.Ui;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Diagnostics;

public sealed class DebugConsoleTests : IDisposable
{
    /// <summary>
    /// The number of rows follows from these sizes. The panel is the upper half of the canvas and
    /// Lines is 300 shorter than the panel: on a canvas 720 high that leaves 60, or three rows of
    /// 20. Changing a size or lineHeight changes the count the row test expects.
    /// </summary>
    private const string Template = """
        { "name": "DebugConsole", "components": [ { "type": "Canvas", "sortingOrder": 900 }, { "type": "DebugConsole", "lineHeight": 20 } ],
          "children": [ { "name": "Panel", "components": [ { "type": "UiRect", "anchorBottomLeft": [0, 0.5], "anchorTopRight": [1, 1], "size": [0, 0] } ],
            "children": [ { "name": "Lines", "components": [ { "type": "UiRect", "anchorBottomLeft": [0, 0], "anchorTopRight": [1, 1], "size": [0, -300] } ] } ] } ] }
        """;

    private readonly UiBench _bench = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// test switched the log on.
    /// </summary>
    private readonly bool _logWasOn = Log.Enabled;

    public DebugConsoleTests()
    {
        Log.Enabled = true;
        UiFonts.Default = UiBench.TestFonts();
    }

    public void Dispose()
    {
        Log.Enabled = _logWasOn;
        _bench.Dispose();
    }

    [Fact]
    public void TheConsoleStartsHiddenAndItsKeyShowsAndHidesIt()
    {
        var console = Build();

        Assert.False(console.IsVisible);
        Assert.False(console.Owner.Find("Panel")!.ActiveSelf);
        _bench.PressKey(Key.F12);
        Assert.True(console.IsVisible);
        Assert.True(console.Owner.Find("Panel")!.ActiveSelf);
        _bench.PressKey(Key.F12);
        Assert.False(console.IsVisible);
    }

    [Fact]
    public void TheNewestLinesFillTheRowsTheLinesHoldColouredByLevelWithoutColourTags()
    {
        var console = Build();
        _bench.PressKey(Key.F12);

        // Seven messages in all for three rows, so only the last of these five is still shown.
        for (var i = 0; i < 5; i++)
        {
            Log.Info("line " + i);
        }

        Log.Warning("careful\nsecond line");
        Log.Info(Log.Colored("tinted", Color.Green));
        _bench.Step();

        var rows = Rows(console);
        Assert.Equal(3, rows.Count);
        // A message of several lines is cut at its first break and marked with an ellipsis. The
        // tags of the green message are stripped, and its row takes the colour of its level
        // instead.
        Assert.Equal(["line 4", "careful …", "tinted"], rows.Select(r => r.Text));
        Assert.Equal(console.WarningColor, rows[1].Color);
        Assert.Equal(console.InfoColor, rows[2].Color);
    }

    [Fact]
    public async Task LinesLoggedOnAnotherThreadShowFromTheNextFrame()
    {
        var console = Build(show: true);

        // The message is logged off the thread that steps the bench; the rows are read only after
        // the next step.
        await Task.Run(() => Log.Warning("from a worker"));
        _bench.Step();

        Assert.Contains(Rows(console), r => r.Text == "from a worker");
    }

    [Fact]
    public void ADestroyedConsoleNoLongerTakesTheLog()
    {
        var console = Build();
        // Counted after the build, so the console's own sink is included and exactly that one must
        // be gone afterwards.
        var sinks = Log.Sinks.Count;

        console.Owner.Destroy();
        _bench.Step();

        Assert.Equal(sinks - 1, Log.Sinks.Count);
    }

    /// <summary>
    /// Goes through the template reader, so the JSON names of the console's settings are exercised
    /// too. The closing step lets the new objects run a frame before a test looks at them.
    /// </summary>
    private DebugConsole Build(bool show = false)
    {
        var template = _bench.Host.Templates.ReadObject(Template, "console.template.json");
        var console = template.Instantiate(_bench.Host.Scene).GetComponent<DebugConsole>()!;
        if (show)
        {
            console.Show(true);
        }

        _bench.Step();
        return console;
    }

    /// <summary>
    /// Rows without text are left out, so the count is of lines shown, not of text objects; the
    /// order is that of the child nodes.
    /// </summary>
    private static List<UiText> Rows(DebugConsole console) =>
        [.. console.Owner.Find("Panel/Lines")!.Children.Select(c => c.GetComponent<UiText>()!).Where(t => t.Text.Length > 0)];
}
