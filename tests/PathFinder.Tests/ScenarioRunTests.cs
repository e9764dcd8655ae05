/*
 * Runs ScenarioRun against the rooms map at three levels: the printed report, a single search, and
 * the whole command with its exit codes. Maps and scenarios are loaded from the maps folder beside
 * the test binaries, so those files must be there at run time. The command test redirects the
 * console, which the whole process shares, and puts it back afterwards.
 */
using Morrowfenwick.Engine.Tiles;

namespace Morrowfenwick.Tools.PathFinder.Tests;

public sealed class ScenarioRunTests
{
    private static string Maps => Path.Combine(AppContext.BaseDirectory, "maps");

    [Fact]
    public void EveryScenarioGivesItsLengthInStepsOrMinusOneThenATotal()
    {
        var map = GridMap.Load(Path.Combine(Maps, "rooms.map"));
        var scenarios = ScenarioFile.Load(Path.Combine(Maps, "rooms.scen"), map);
        using var output = new StringWriter();

        new ScenarioRun(map).Report(scenarios, output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')).ToList();
        Assert.Equal(6, lines.Count);
        // A length of -1 marks a scenario without a path, here numbers 2 and 4.
        Assert.Equal(["0 11", "1 14", "2 -1", "3 13", "4 -1"], lines[..5].Select(l => $"{l[0]} {l[1]}"));
        Assert.All(lines[..5], l => Assert.Equal(4, l.Length));
        // Scenarios without a path must show a positive third figure too, since the search has to
        // run before it can give up.
        Assert.All(lines[..5], l => Assert.True(int.Parse(l[2], System.Globalization.CultureInfo.InvariantCulture) > 0));
        // The total line counts 5 scenarios and the 3 that have a path, then gives the sum of the
        // third column.
        Assert.Equal(["total", "5", "3"], lines[5][..3]);
        Assert.Equal(lines[..5].Sum(l => long.Parse(l[2], System.Globalization.CultureInfo.InvariantCulture)).ToString(System.Globalization.CultureInfo.InvariantCulture), lines[5][3]);
    }

    /// <summary>
    /// The rows put the start left of the map, the goal below it, and the start far to the right.
    /// Zero expanded cells shows that the bounds are checked before any search.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 3, 3)]
    [InlineData(0, 0, 3, 12)]
    [InlineData(40000, 0, 0, 0)]
    public void AStartOrGoalOutsideTheMapHasNoPathAndIsNotSearched(int startX, int startY, int goalX, int goalY)
    {
        var run = new ScenarioRun(GridMap.Load(Path.Combine(Maps, "rooms.map")));

        var outcome = run.Find(new Cell(startX, startY), new Cell(goalX, goalY));

        Assert.Equal((-1, 0), (outcome.Length, outcome.Expanded));
    }

    [Fact]
    public void TheCommandPrintsTheFiguresOrTheFaultAndSaysHowItWent()
    {
        // The real writers are kept so that the finally block can restore them even when an
        // assertion fails.
        var output = Console.Out;
        var errors = Console.Error;
        using var printed = new StringWriter();
        using var complained = new StringWriter();
        Console.SetOut(printed);
        Console.SetError(complained);
        try
        {
            var map = Path.Combine(Maps, "rooms.map");
            Assert.Equal(0, Program.Main([map, Path.Combine(Maps, "rooms.scen")]));
            Assert.Equal(1, Program.Main([map, Path.Combine(Maps, "rooms.map")]));
            Assert.Equal(1, Program.Main([map, Path.Combine(Maps, "missing.scen")]));
            Assert.Equal(2, Program.Main([map]));
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(errors);
        }

        // Only the first call succeeds, so its total must still be the last line on standard
        // output.
        Assert.StartsWith("total 5 3 ", printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1], StringComparison.Ordinal);
        Assert.Contains("rooms.map, line 1: Expected \"version 1\", found \"type octile\".", complained.ToString(), StringComparison.Ordinal);
        Assert.Contains("PathFinder cannot read its input", complained.ToString(), StringComparison.Ordinal);
        Assert.Contains("Usage: PathFinder MAP SCEN", complained.ToString(), StringComparison.Ordinal);
    }
}
