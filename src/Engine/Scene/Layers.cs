namespace Morrowfenwick.Engine.Scene;

/// <summary>
/// Layer names and their indexes (0 to 31). A few are built in; a game defines more at start-up.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ui = 5;
    public const int Effect = 8;

    private static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal)
    {
        ["Default"] = Default,
        ["UI"] = Ui,
        ["Effect"] = Effect,
    };

    private static readonly Lock Guard = new();

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int IndexOf(string name)
    {
        lock (Guard)
        {
            return ByName.TryGetValue(name, out var index) ? index : -1;
        }
    }

    /// <summary>The name of a layer index, or an empty string when it has none.</summary>
    public static string NameOf(int index)
    {
        lock (Guard)
        {
            foreach (var (name, value) in ByName)
            {
                if (value == index)
                {
                    return name;
                }
            }

            return string.Empty;
        }
    }

    public static void Define(string name, int index)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, 31);
        lock (Guard)
        {
            ByName[name] = index;
        }
    }

    /// <summary>A mask with the bits of the named layers.</summary>
    public static int Mask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var mask = 0;
        foreach (var name in names)
        {
            var index = IndexOf(name);
            if (index >= 0)
            {
                mask |= 1 << index;
            }
        }

        return mask;
    }
}
