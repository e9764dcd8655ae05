/*
 * Turns the command-line arguments into an immutable record that the game's start-up reads, as
 * BattleStage does with arguments it builds itself. Parse walks the list once from left to right
 * and folds each flag into a new copy of the record. Value shares Parse's index and moves it over
 * the arguments it consumes, while the number helpers check what it returns. Bad input ends in a
 * FormatException, so a caller never gets a half-read record.
 */
using System.Globalization;

namespace Morrowfenwick.Game;

/// <summary>The command line of the game.</summary>
public sealed record GameOptions
{
    /// <summary>
    /// This text is kept by hand: an option added to the switch in Parse needs its line here too.
    /// </summary>
    public const string Usage = """
        Usage: Morrowfenwick [options]
          --frames N            quit after N frames
          --screenshot FILE     write the last frame as a PNG file (needs the window)
          --fixed-dt SECONDS    step every frame by this many seconds instead of the measured time
          --headless            run the same game without a window
          --data-dir DIR        keep the writable folders (data, preferences, logs) under DIR
          --app-dir DIR         read what ships with the game from DIR/Packaged instead of beside the executable
          --log FILE            also write the log to FILE
          --debug-canvas        show the debug canvas (the path finder's search tiles)
          --help                show this text
        The deployment settings of appsettings.json can be given as flags too, such as --socket-port 15940.
        Morrowfenwick simulate --map ID plays a scene-event script headless (simulate --help tells more).
        """;

    public int? Frames { get; init; }

    /// <summary>
    /// Parse refuses this together with Headless; a record built with an initializer skips that
    /// check.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Null when the flag is absent; Parse lets through only values above 0 and up to 1.
    /// </summary>
    public float? FixedDelta { get; init; }

    public bool Headless { get; init; }

    public string? DataDirectory { get; init; }

    public string? ApplicationDirectory { get; init; }

    public string? LogPath { get; init; }

    /// <summary>Shows "MainGame/DebugCanvas" of the start scene, which is hidden otherwise.</summary>
    public bool DebugCanvas { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>
    /// Reads the arguments; a wrong one throws <see cref="FormatException"/> with a message for the player.
    /// Flags in <paramref name="settingFlags"/> belong to the deployment settings and are passed over with their value.
    /// </summary>
    public static GameOptions Parse(IReadOnlyList<string> args, IReadOnlyCollection<string>? settingFlags = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            // Checked before the switch, which would reject these flags as unknown. Value is
            // called only to move the index: in "--socket-port 15940 --headless" i goes from 0 to
            // 1, and the loop then continues at 2. A missing value still throws.
            if (settingFlags?.Contains(flag) == true)
            {
                Value(args, ref i);
                continue;
            }

            // Only the matching arm runs, so Value consumes an argument just for flags that take
            // one. A repeated flag overwrites the earlier value, and names are case-sensitive.
            options = flag switch
            {
                "--frames" => options with { Frames = PositiveInt(flag, Value(args, ref i)) },
                "--screenshot" => options with { ScreenshotPath = Value(args, ref i) },
                "--fixed-dt" => options with { FixedDelta = PositiveSeconds(flag, Value(args, ref i)) },
                "--headless" => options with { Headless = true },
                "--data-dir" => options with { DataDirectory = Value(args, ref i) },
                "--app-dir" => options with { ApplicationDirectory = Value(args, ref i) },
                "--log" => options with { LogPath = Value(args, ref i) },
                "--debug-canvas" => options with { DebugCanvas = true },
                "--help" or "-h" => options with { ShowHelp = true },
                _ => throw Unknown(flag, i),
            };
        }

        // Tested after the loop so that the order of the two flags does not matter.
        if (options.Headless && options.ScreenshotPath is not null)
        {
            throw new FormatException("--screenshot needs the window; leave out --headless.");
        }

        return options;
    }

    /// <summary>
    /// Names the option only: a mistyped "--connection-key=…" or a stray value may carry a secret, and the
    /// message goes to the console and the log.
    /// </summary>
    private static FormatException Unknown(string argument, int index)
    {
        if (!argument.StartsWith('-'))
        {
            return new FormatException($"Argument {index + 1} is not an option; options start with \"--\".");
        }

        // For "--log=a.txt" the sign is at 5, so the message names "--log" and leaves out the
        // rest.
        var end = argument.IndexOf('=', StringComparison.Ordinal);
        var name = end < 0 ? argument : argument[..end];
        var given = end < 0 ? string.Empty : " (options take their value after a space, not after \"=\")";
        return new FormatException($"Unknown option '{name}'{given}.");
    }

    private static string Value(IReadOnlyList<string> args, ref int index)
    {
        var flag = args[index];
        // Stops "--log --headless" from taking the next option as a file name. A single dash
        // passes, so "--fixed-dt -1" reaches the range check and gets its clearer message.
        if (index + 1 >= args.Count || args[index + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new FormatException($"{flag} needs a value.");
        }

        // Leaves the caller's index on the value; the loop's own increment then steps past it.
        index++;
        return args[index];
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+5" and "1,000" fail, as does a number too large
    /// for an int.
    /// </summary>
    private static int PositiveInt(string flag, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new FormatException($"{flag} needs a whole number above 0, not '{text}'.");

    /// <summary>
    /// The invariant culture reads "0.02" alike on every machine. NaN fails both comparisons and
    /// infinity the upper one.
    /// </summary>
    private static float PositiveSeconds(string flag, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0f && value <= 1f
            ? value
            : throw new FormatException($"{flag} needs seconds above 0 and at most 1, not '{text}'.");
}
