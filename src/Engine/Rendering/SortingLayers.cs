namespace Morrowfenwick.Engine.Rendering;

/// <summary>
/// The sorting layers by name: what a world renderer's <c>SortingLayer</c> holds, drawn from the lowest value up
/// (the drawing order then settles ties inside a layer). The table is fixed, so every scene sorts alike.
/// </summary>
public static class SortingLayers
{
    public const int Background = -100;
    public const int Default = 0;
    public const int Role = 100;
    public const int Effect = 200;
    public const int Hud = 300;

    private static readonly (string Name, int Value)[] Table =
    [
        ("Background", Background),
        ("Default", Default),
        ("Role", Role),
        ("Effect", Effect),
        ("HUD", Hud),
    ];

    /// <summary>Every sorting layer in drawing order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Table.Select(static row => row.Name)];

    /// <summary>The value of a named sorting layer; false when no layer has that name.</summary>
    public static bool TryGetValue(string name, out int value)
    {
        foreach (var (layer, layerValue) in Table)
        {
            if (string.Equals(layer, name, StringComparison.Ordinal))
            {
                value = layerValue;
                return true;
            }
        }

        value = Default;
        return false;
    }

    /// <summary>The value of a named sorting layer; an unknown name is refused with the names there are.</summary>
    public static int ValueOf(string name) =>
        TryGetValue(name, out var value)
            ? value
            : throw new ArgumentException($"There is no sorting layer named \"{name}\"; there are {string.Join(", ", Names)}.", nameof(name));

    /// <summary>The name of a sorting layer value, or an empty string when none has it.</summary>
    public static string NameOf(int value)
    {
        foreach (var (layer, layerValue) in Table)
        {
            if (layerValue == value)
            {
                return layer;
            }
        }

        return string.Empty;
    }
}
