/*
 * Turns the text of a map into one flag per cell, stored row after row, and answers the path
 * finder's questions about cells through IAStar. Read checks the four header lines in order, then
 * the number of rows, each cell, and what follows the last row; the first fault stops it with the
 * file and line. The constructor checks the sizes again for callers that bring their own flags.
 */
using System.Globalization;
using System.Numerics;
using Morrowfenwick.Engine.Tiles;
using VarnClient.PathFinding;

namespace Morrowfenwick.Tools.PathFinder;

/// <summary>
/// A grid of the ".map" text format: a header ("type NAME", "height H", "width W", "map"), then H rows of W cells,
/// '.' and 'G' walkable, '@', 'O', 'T', 'W' and 'S' blocked. Column x and row y make the cell (x, y); row 0 comes first.
/// </summary>
public sealed class GridMap : IAStar
{
    /// <summary>The longest side a map may have.</summary>
    public const int MaxSide = 8192;

    private readonly bool[] _walkable;

    /// <summary>
    /// The array is kept, not copied, so a caller that changes it later changes the map.
    /// </summary>
    public GridMap(int width, int height, bool[] walkable)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(walkable);
        if (walkable.Length != width * height)
        {
            throw new ArgumentException($"A {width}×{height} grid has {width * height} cells, not {walkable.Length}.", nameof(walkable));
        }

        Width = width;
        Height = height;
        _walkable = walkable;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Reads a map file; a fault throws <see cref="MapFileException"/> naming the file and the line.</summary>
    public static GridMap Load(string path) => Read(File.ReadAllLines(path), path);

    public static GridMap Read(IReadOnlyList<string> lines, string file)
    {
        ArgumentNullException.ThrowIfNull(lines);
        Header(lines, 0, "type", file);
        var height = Size(lines, 1, "height", file);
        var width = Size(lines, 2, "width", file);
        if (Line(lines, 3) != "map")
        {
            throw new MapFileException(file, 4, $"Expected \"map\" before the rows, found \"{Line(lines, 3)}\".");
        }

        if (lines.Count < 4 + height)
        {
            throw new MapFileException(file, lines.Count + 1, $"The map has {lines.Count - 4} rows; its header says {height}.");
        }

        // Size keeps both sides within MaxSide, so the product is at most 8192 × 8192 = 67,108,864
        // and fits an int.
        var walkable = new bool[width * height];
        for (var row = 0; row < height; row++)
        {
            var number = 5 + row;
            // Only a carriage return is cut off; trailing spaces count as cells and make the row
            // too long.
            var text = lines[4 + row].TrimEnd('\r');
            if (text.Length != width)
            {
                throw new MapFileException(file, number, $"Row {row} has {text.Length} cells; the header says {width}.");
            }

            for (var column = 0; column < width; column++)
            {
                // Same index as in IsWalkable: with width 5, row 2 and column 3 give 2 × 5 + 3 =
                // 13.
                walkable[(row * width) + column] = text[column] switch
                {
                    '.' or 'G' => true,
                    '@' or 'O' or 'T' or 'W' or 'S' => false,
                    var other => throw new MapFileException(file, number,
                        $"Column {column} holds '{other}', which is no cell; cells are '.', 'G' (walkable) and '@', 'O', 'T', 'W', 'S' (blocked)."),
                };
            }
        }

        // Blank lines after the last row are accepted; anything else means that the header's
        // height is wrong.
        for (var extra = 4 + height; extra < lines.Count; extra++)
        {
            if (lines[extra].Trim().Length > 0)
            {
                throw new MapFileException(file, extra + 1, $"The header says {height} rows, but more follow.");
            }
        }

        return new GridMap(width, height, walkable);
    }

    public bool Contains(Cell pos) => pos.X >= 0 && pos.Y >= 0 && pos.X < Width && pos.Y < Height;

    /// <summary>
    /// Contains must be asked first: without it (-1, 1) would give the index Width - 1 and read the
    /// last cell of row 0. Z plays no part in either check.
    /// </summary>
    public bool IsWalkable(Cell pos) => Contains(pos) && _walkable[(pos.Y * Width) + pos.X];

    public Vector3 GetCellPos(Cell pos) => new(pos.X, pos.Y, pos.Z);

    /// <summary>The tool shows searches as figures, not tiles.</summary>
    public void DrawDebuggerNode(IReadOnlyDictionary<Cell, Node> allNode, IReadOnlyCollection<Cell> path)
    {
    }

    /// <summary>
    /// A line past the end reads as empty, so a file that is too short fails with the "Expected"
    /// message of its header line instead of an index error.
    /// </summary>
    private static string Line(IReadOnlyList<string> lines, int index) => index < lines.Count ? lines[index].Trim() : string.Empty;

    /// <summary>
    /// The line must be exactly the key and one word, with the key's case as given; the value is
    /// returned unparsed, and Read ignores it for "type".
    /// </summary>
    private static string Header(IReadOnlyList<string> lines, int index, string key, string file)
    {
        var parts = Line(lines, index).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length == 2 && parts[0] == key
            ? parts[1]
            : throw new MapFileException(file, index + 1, $"Expected \"{key} …\", found \"{Line(lines, index)}\".");
    }

    private static int Size(IReadOnlyList<string> lines, int index, string key, string file)
    {
        var text = Header(lines, index, key, file);
        // NumberStyles.None admits digits only, so "+5", "-5" and "1,000" fail, and so does a
        // number too large for an int.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value is > 0 and <= MaxSide
            ? value
            : throw new MapFileException(file, index + 1, $"The {key} must be a whole number from 1 to {MaxSide}, not \"{text}\".");
    }
}
