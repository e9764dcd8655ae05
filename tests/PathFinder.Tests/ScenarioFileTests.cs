/*
 * Feeds scenario text to ScenarioFile.Read as arrays of lines, with no file on disk, and checks
 * either the scenarios it returns or the MapFileException it throws. Both tests share one small
 * map, because the reader checks each scenario's cells and stated size against it.
 */
using Morrowfenwick.Engine.Tiles;

namespace Morrowfenwick.Tools.PathFinder.Tests;

public sealed class ScenarioFileTests
{
    /// <summary>
    /// Three cells wide and two high, so x runs from 0 to 2 and y from 0 to 1.
    /// </summary>
    private static readonly GridMap Map = GridMap.Read(["type octile", "height 2", "width 3", "map", "...", "..."], "small.map");

    [Fact]
    public void ScenariosAreNumberedInTheirOrderAndBlankLinesArePassedOver()
    {
        // One scenario separates its fields with tabs and the other with spaces, and both must be
        // read.
        var scenarios = ScenarioFile.Read(
            ["version 1.0", "0\tsmall.map\t3\t2\t0\t0\t2\t1\t3", "", "1 small.map 3 2 2 1 0 0 3"], "small.scen", Map);

        Assert.Equal(
            [new Scenario(0, new Cell(0, 0), new Cell(2, 1)), new Scenario(1, new Cell(2, 1), new Cell(0, 0))],
            scenarios);
    }

    [Theory]
    [InlineData("version 2", 1, "Expected \"version 1\"")]
    [InlineData("0\tsmall.map\t3\t2\t0\t0\t2\t1", 2, "A scenario has 9 fields, this line 8")]
    [InlineData("0\tsmall.map\t3\t2\t0\t0\t3\t1\t3", 2, "The goal (3, 1) lies outside the 3×2 map")]
    [InlineData("0\tsmall.map\t3\t2\t0\t-1\t2\t1\t3", 2, "The start (0, -1) lies outside")]
    [InlineData("0\tsmall.map\t4\t2\t0\t0\t2\t1\t3", 2, "for a 4×2 map; the map is 3×2")]
    [InlineData("0\tsmall.map\t3\t2\tx\t0\t2\t1\t3", 2, "The start x must be a whole number, not \"x\"")]
    public void ABrokenScenarioFileNamesTheFileAndTheLine(string line, int number, string reason)
    {
        string[] lines = number == 1 ? [line] : ["version 1", line];

        var error = Assert.Throws<MapFileException>(() => ScenarioFile.Read(lines, "broken.scen", Map));

        Assert.Equal(("broken.scen", number), (error.File, error.Line));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }
}
