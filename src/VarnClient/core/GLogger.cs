/*
 * Sends each message to the engine's log at info level; the colour methods differ only in the
 * colour they hand to one shared helper, so red or yellow text carries no higher severity.
 */
using Morrowfenwick.Engine.Rendering;
using EngineLog = Morrowfenwick.Engine.Diagnostics.Log;

/// <summary>Writes one message to the engine's log, plain or wrapped in a rich-text colour tag; the battle trace uses it.</summary>
public static class GLogger
{
    /// <summary>
    /// Channels run from 0 to 1, so three equal halves give a mid grey.
    /// </summary>
    private static readonly Color GrayColor = new(0.5f, 0.5f, 0.5f);
    private static readonly Color PurpleColor = new(0.5f, 0f, 0.5f);
    private static readonly Color YellowColor = new(1f, 1f, 0f);
    private static readonly Color MagentaColor = new(1f, 0f, 1f);
    private static readonly Color CyanColor = new(0f, 1f, 1f);

    /// <summary>
    /// Passes the text on as it is, with no colour tag.
    /// </summary>
    public static void Log(string message) => EngineLog.Info(message);

    public static void White(string message) => Colored(message, Color.White);

    public static void Gray(string message) => Colored(message, GrayColor);

    public static void Green(string message) => Colored(message, Color.Green);

    public static void Purple(string message) => Colored(message, PurpleColor);

    public static void Yellow(string message) => Colored(message, YellowColor);

    public static void Red(string message) => Colored(message, Color.Red);

    public static void Magenta(string message) => Colored(message, MagentaColor);

    public static void Cyan(string message) => Colored(message, CyanColor);

    /// <summary>
    /// The tag is put round the text first, then the result is logged as one info message.
    /// </summary>
    private static void Colored(string message, Color color) => EngineLog.Info(EngineLog.Colored(message, color));
}
