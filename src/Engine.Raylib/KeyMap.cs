/*
 * Pairs engine keys with raylib keys in a fixed table that InputReader.Fill walks, querying the
 * native key and reporting under the engine key.
 */
using Morrowfenwick.Engine.Input;
using Raylib_cs;

namespace Morrowfenwick.Engine.Raylib;

/// <summary>The native key behind each engine key.</summary>
internal static class KeyMap
{
    /// <summary>
    /// A key without a pair here is not polled by InputReader. Keep one pair per engine key: Fill
    /// calls SetHeld for each pair, so a second would report over the first.
    /// </summary>
    public static IReadOnlyList<(Key Key, KeyboardKey Native)> Keys { get; } =
    [
        (Key.Enter, KeyboardKey.Enter),
        (Key.Escape, KeyboardKey.Escape),
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.Delete, KeyboardKey.Delete),
        (Key.Tab, KeyboardKey.Tab),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Home, KeyboardKey.Home),
        (Key.End, KeyboardKey.End),
        (Key.Space, KeyboardKey.Space),
        (Key.F1, KeyboardKey.F1),
        (Key.F12, KeyboardKey.F12),
    ];
}
