namespace Morrowfenwick.LuaBinding;

/// <summary>
/// A script handed a published member a value of the wrong kind. The binding turns it into a script
/// error that names the member, the argument and the expected type.
/// </summary>
public sealed class LuaArgumentException : Exception
{
    /// <summary>Position of the receiver of an instance member.</summary>
    public const int SelfPosition = 0;

    /// <summary>Position of the value assigned to a property.</summary>
    public const int ValuePosition = -1;

    public LuaArgumentException(int position, string expected, string actual)
        : base($"{expected} expected, got {actual}")
    {
        Position = position;
        Expected = expected;
        Actual = actual;
    }

    public LuaArgumentException(int position, string detail)
        : base(detail)
    {
        Position = position;
        Expected = detail;
        Actual = string.Empty;
    }

    public int Position { get; }

    public string Expected { get; }

    public string Actual { get; }

    /// <summary>The script-facing text, in the form the language's own libraries use.</summary>
    public string Describe(string member) => Position switch
    {
        SelfPosition => $"bad self to '{member}' ({Message})",
        ValuePosition => $"bad value for property '{member}' ({Message})",
        _ => $"bad argument #{Position} to '{member}' ({Message})",
    };
}
