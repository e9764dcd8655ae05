/*
 * Checks how GridMap reads a text map: four header lines, then one line per row. One test loads a
 * file from the output folder; the others pass lines directly with a made-up file name, which must
 * reappear in the error. Broken input has to raise a MapFileException with the file and the
 * one-based line at fault.
 */
using Morrowfenwick.Engine.Tiles;

namespace Morrowfenwick.Tools.PathFinder.Tests;

public sealed class GridMapTests
{
    /// <summary>
    /// A valid map of two rows and three columns, which the tests copy or extend.
    /// </summary>
    private static readonly string[] Good = ["type octile", "height 2", "width 3", "map", ".G@", "TWO"];

    [Fact]
    public void AMapFileGivesItsCellsColumnByRow()
    {
        var map = GridMap.Load(Path.Combine(AppContext.BaseDirectory, "maps", "rooms.map"));

        Assert.Equal((12, 8), (map.Width, map.Height));
        Assert.True(map.IsWalkable(new Cell(0, 7)));
        Assert.False(map.IsWalkable(new Cell(1, 1)));
        Assert.False(map.IsWalkable(new Cell(5, 7)));
        Assert.False(map.IsWalkable(new Cell(5, 5)));
        // x = 12 is one past the last column; cells outside the map count as blocked and do not
        // throw.
        Assert.False(map.IsWalkable(new Cell(12, 0)));
        Assert.False(map.IsWalkable(new Cell(0, -1)));
    }

    /// <summary>
    /// The cells go along row 0 and then row 1: '.G@' gives true, true, false, and 'TWO' gives
    /// three times false.
    /// </summary>
    [Fact]
    public void OnlyDotAndGAreWalkable()
    {
        var map = GridMap.Read(Good, "good.map");

        Assert.Equal(
            [true, true, false, false, false, false],
            new[] { (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1) }.Select(c => map.IsWalkable(new Cell(c.Item1, c.Item2))));
    }

    /// <summary>
    /// The index counts from 0 and the expected line from 1, while rows and columns in the messages
    /// count from 0.
    /// </summary>
    [Theory]
    [InlineData(0, "typo octile", 1, "Expected \"type …\"")]
    [InlineData(1, "height", 2, "Expected \"height …\"")]
    [InlineData(1, "height two", 2, "whole number from 1 to 8192")]
    [InlineData(2, "width 0", 3, "whole number from 1 to 8192")]
    [InlineData(2, "width 9000", 3, "whole number from 1 to 8192")]
    [InlineData(3, "grid", 4, "Expected \"map\"")]
    [InlineData(4, ".G", 5, "Row 0 has 2 cells; the header says 3")]
    [InlineData(5, "TWOO", 6, "Row 1 has 4 cells")]
    [InlineData(5, "T?O", 6, "Column 1 holds '?'")]
    public void ABrokenMapNamesTheFileAndTheLine(int index, string line, int number, string reason)
    {
        // Copies the shared array, so the broken line does not reach other tests.
        var lines = Good.ToArray();
        lines[index] = line;

        var error = Assert.Throws<MapFileException>(() => GridMap.Read(lines, "broken.map"));

        Assert.Equal(("broken.map", number), (error.File, error.Line));
        Assert.StartsWith($"broken.map, line {number}: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TooFewOrTooManyRowsAreFaultsOfTheirLines()
    {
        var shortMap = Assert.Throws<MapFileException>(() => GridMap.Read(Good[..5], "short.map"));
        var longMap = Assert.Throws<MapFileException>(() => GridMap.Read([.. Good, "", "..."], "long.map"));

        Assert.Equal((6, 8), (shortMap.Line, longMap.Line));
        Assert.Contains("has 1 rows; its header says 2", shortMap.Message, StringComparison.Ordinal);
        Assert.Contains("more follow", longMap.Message, StringComparison.Ordinal);
        Assert.Equal(3, GridMap.Read([.. Good, "", "  "], "blank.map").Width);
    }
}
