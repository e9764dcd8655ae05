/*
 * Parses and checks the arguments of the simulate command. Parse walks the list once, building up
 * an immutable record by copying it for each flag, while small helpers fetch a flag's value and
 * convert it under strict, culture-independent rules. Checks on combinations of flags come after
 * the loop, so the order in which flags are given does not matter to them. Every failure is a
 * FormatException whose message is meant for the user.
 */
using System.Globalization;

namespace Morrowfenwick.Game;

/// <summary>The command line of <c>simulate</c>: which script to play headless, with which seed and frame time.</summary>
public sealed record SimulateOptions
{
    /// <summary>
    /// Compared with the first program argument to choose this command.
    /// </summary>
    public const string Command = "simulate";

    public const string Usage = """
        Usage: Morrowfenwick simulate (--map ID | --dungeon ID) [options]
          plays a map's or a dungeon's scene-event script headless, with a stand-in view that answers every
          request once its animation would be over, and prints the battle trace and the outcome; with --window
          the game plays it in its window with the battle's real presentation, in real time, and prints the outcome
          --map ID              the map whose script plays (it follows the script into the dungeon it enters)
          --dungeon ID          the dungeon whose script plays; its chapter is found in the design data
          --seed N              headless: the seed of the battle's random numbers (default 1): the same seed, the same trace
          --fixed-dt SECONDS    the time of every frame (default 1/60; in the window, the measured time)
          --max-seconds S       give up after this much game time (default 7200)
          --data DIR            headless: read the design data from DIR/datas instead of the packaged data
          --log FILE            also write the whole log to FILE (the console shows warnings and errors)
          --window              play it in the game's window (run under `xvfb-run -a` without a display)
          --frames N            in the window: stop after N frames of the battle
          --screenshot FILE     in the window: write the last frame as a PNG file
          --help                show this text
        The exit code is 0 when the script ran to its end (or, in the window, was stopped by --frames or by closing
        the window), 1 otherwise.
        """;

    /// <summary>
    /// After a successful Parse without help, exactly one of Map and Dungeon is set; code that
    /// reads Dungeon when Map is null relies on this.
    /// </summary>
    public uint? Map { get; init; }

    public uint? Dungeon { get; init; }

    public int Seed { get; init; } = 1;

    public const float DefaultFrameSeconds = 1f / 60f;

    /// <summary>The time of every frame when --fixed-dt gives it; none means the default headless, the measured time in the window.</summary>
    public float? FixedDelta { get; init; }

    /// <summary>The time of every frame of the headless run.</summary>
    public float FrameSeconds => FixedDelta ?? DefaultFrameSeconds;

    /// <summary>
    /// Game time, not wall-clock time: at the default 1/60 s a frame, 7200 s is about 432,000
    /// frames.
    /// </summary>
    public double MaxSeconds { get; init; } = 7200;

    public string? DataFolder { get; init; }

    public string? LogPath { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Play in the game's window with the battle's presentation instead of the headless stand-in.</summary>
    public bool Window { get; init; }

    /// <summary>In the window: the frames of the battle after which the run stops.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Whether --seed was given: the window's battle logic draws its own numbers, so it cannot take one.</summary>
    private bool SeedGiven { get; init; }

    /// <summary>Reads the arguments after <c>simulate</c>; a wrong one throws <see cref="FormatException"/> with a message for the user.</summary>
    public static SimulateOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new SimulateOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            // A flag with a value moves i onto that value, and the loop's own increment then steps
            // past it: for "--map 12 --window", i goes from 0 to 1 inside Value and to 2 for the
            // next flag. A flag given twice keeps its last value.
            options = flag switch
            {
                "--map" => options with { Map = Id(flag, Value(args, ref i)) },
                "--dungeon" => options with { Dungeon = Id(flag, Value(args, ref i)) },
                "--seed" => options with { Seed = WholeNumber(flag, Value(args, ref i)), SeedGiven = true },
                "--fixed-dt" => options with { FixedDelta = (float)Seconds(flag, Value(args, ref i), 1) },
                "--window" => options with { Window = true },
                "--frames" => options with { Frames = Count(flag, Value(args, ref i)) },
                "--screenshot" => options with { ScreenshotPath = Value(args, ref i) },
                "--max-seconds" => options with { MaxSeconds = Seconds(flag, Value(args, ref i), 1e7) },
                "--data" => options with { DataFolder = Value(args, ref i) },
                "--log" => options with { LogPath = Value(args, ref i) },
                "--help" or "-h" => options with { ShowHelp = true },
                _ => throw new FormatException($"Unknown option '{flag}'."),
            };
        }

        // Reads as (Map is null) == (Dungeon is null), which is true when both or neither are
        // given, so both cases are refused. Help lifts this check only; the ones below still
        // apply.
        if (!options.ShowHelp && options.Map is null == options.Dungeon is null)
        {
            throw new FormatException("simulate needs either --map ID or --dungeon ID.");
        }

        // The headless run has no picture to save and is bounded by --max-seconds instead of a
        // frame count.
        if (!options.Window && (options.Frames is not null || options.ScreenshotPath is not null))
        {
            throw new FormatException("--frames and --screenshot need the window: add --window.");
        }

        if (options.Window && options.DataFolder is not null)
        {
            throw new FormatException("--data works headless only: the game in the window reads its packaged content.");
        }

        // SeedGiven is needed because Seed alone cannot tell an explicit "--seed 1" from the
        // default of 1.
        if (options.Window && options.SeedGiven)
        {
            throw new FormatException("--seed works headless only: the battle in the window draws its own random numbers.");
        }

        return options;
    }

    /// <summary>
    /// Returns the argument after the flag at index and leaves index on it. The next argument is
    /// refused if it starts with two dashes, so "--log --window" reports a missing value instead of
    /// logging to a file called "--window". A single dash is let through, which is what allows
    /// "--seed -5".
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int index)
    {
        var flag = args[index];
        if (index + 1 >= args.Count || args[index + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new FormatException($"{flag} needs a value.");
        }

        index++;
        return args[index];
    }

    /// <summary>
    /// Digits only: signs, spaces and separators are refused, as is anything above 4294967295. Zero
    /// passes.
    /// </summary>
    private static uint Id(string flag, string text) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{flag} needs a whole number, not '{text}'.");

    /// <summary>
    /// Unlike Id, this takes a leading sign, so a seed may be negative; a number outside the int
    /// range is refused.
    /// </summary>
    private static int WholeNumber(string flag, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{flag} needs a whole number, not '{text}'.");

    /// <summary>
    /// Zero parses but fails the test on value, so a frame count is at least 1.
    /// </summary>
    private static int Count(string flag, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new FormatException($"{flag} needs a whole number above 0, not '{text}'.");

    /// <summary>
    /// Takes a decimal point or an exponent, as in "0.02" or "2e-2", but not a fraction such as
    /// "1/60" or a decimal comma. The upper bound is inclusive: 1 for a frame's time, 1e7 for the
    /// whole run. NaN fails both comparisons and infinity exceeds the bound, so neither gets
    /// through.
    /// </summary>
    private static double Seconds(string flag, string text, double most) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0 && value <= most
            ? value
            : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{flag} needs seconds above 0 and at most {most}, not '{text}'."));
}
