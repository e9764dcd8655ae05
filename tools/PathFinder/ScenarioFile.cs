using System.Globalization;
using Morrowfenwick.Engine.Tiles;

namespace Morrowfenwick.Tools.PathFinder;

/// <summary>
/// Reads the ".scen" text format: "version 1" (or "version 1.0"), then one line per scenario of nine fields separated
/// by tabs or spaces: bucket, map file, map width, map height, start x, start y, goal x, goal y, optimal length.
/// Blank lines are passed over.
/// </summary>
public static class ScenarioFile
{
    private const int Fields = 9;

    public static IReadOnlyList<Scenario> Load(string path, GridMap map) => Read(File.ReadAllLines(path), path, map);

    /// <summary>The scenarios of the text; a fault throws <see cref="MapFileException"/> naming the file and the line.</summary>
    public static IReadOnlyList<Scenario> Read(IReadOnlyList<string> lines, string file, GridMap map)
    {
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(map);
        var header = lines.Count > 0 ? lines[0].Trim() : string.Empty;
        if (header is not ("version 1" or "version 1.0"))
        {
            throw new MapFileException(file, 1, $"Expected \"version 1\", found \"{header}\".");
        }

        var scenarios = new List<Scenario>();
        for (var i = 1; i < lines.Count; i++)
        {
            var parts = lines[i].Split(['\t', ' '], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }

            var line = i + 1;
            if (parts.Length != Fields)
            {
                throw new MapFileException(file, line, $"A scenario has {Fields} fields, this line {parts.Length}.");
            }

            var width = Number(parts[2], "map width", file, line);
            var height = Number(parts[3], "map height", file, line);
            if (width != map.Width || height != map.Height)
            {
                throw new MapFileException(file, line, $"The scenario is for a {width}×{height} map; the map is {map.Width}×{map.Height}.");
            }

            var start = new Cell(Number(parts[4], "start x", file, line), Number(parts[5], "start y", file, line));
            var goal = new Cell(Number(parts[6], "goal x", file, line), Number(parts[7], "goal y", file, line));
            foreach (var (cell, what) in new[] { (start, "start"), (goal, "goal") })
            {
                if (!map.Contains(cell))
                {
                    throw new MapFileException(file, line, $"The {what} ({cell.X}, {cell.Y}) lies outside the {map.Width}×{map.Height} map.");
                }
            }

            scenarios.Add(new Scenario(scenarios.Count, start, goal));
        }

        return scenarios;
    }

    private static int Number(string text, string what, string file, int line) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new MapFileException(file, line, $"The {what} must be a whole number, not \"{text}\".");
}
