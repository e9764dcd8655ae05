namespace Morrowfenwick.LuaBinding.Modules;

/// <summary>
/// Reads a binary layout format ("&lt;i4", "&gt;I2", "!4 h d", "c8", "s") one option at a time, keeping
/// the byte order and the alignment that the control options set.
/// </summary>
internal ref struct StructFormat
{
    /// <summary>The largest alignment "!" may ask for, and the one it sets without a number.</summary>
    public const int MaxAlignment = 8;

    public const int MaxIntegerSize = 8;

    private readonly ReadOnlySpan<char> _format;
    private int _next;

    public StructFormat(string format)
    {
        _format = format;
        BigEndian = false;
        Alignment = 1;
    }

    public bool BigEndian { get; private set; }

    public int Alignment { get; private set; }

    /// <summary>
    /// Moves to the next data option (control options are applied on the way); false at the end.
    /// <paramref name="size"/> is 0 for "s" and "c0", whose length the data decides.
    /// </summary>
    public bool Next(out char option, out int size)
    {
        while (_next < _format.Length)
        {
            option = _format[_next++];
            switch (option)
            {
                case ' ':
                    continue;
                case '<':
                case '=':
                    BigEndian = false;
                    continue;
                case '>':
                    BigEndian = true;
                    continue;
                case '!':
                    var alignment = Number(MaxAlignment);
                    if (alignment <= 0 || (alignment & (alignment - 1)) != 0)
                    {
                        throw new LuaArgumentException(1, $"alignment {alignment} is not a power of 2");
                    }

                    Alignment = Math.Min(alignment, MaxAlignment);
                    continue;
                case 'b' or 'B' or 'x':
                    size = 1;
                    return true;
                case 'h' or 'H':
                    size = 2;
                    return true;
                case 'l' or 'L' or 'T' or 'd':
                    size = 8;
                    return true;
                case 'f':
                    size = 4;
                    return true;
                case 'i' or 'I':
                    size = Number(4);
                    if (size < 1 || size > MaxIntegerSize)
                    {
                        throw new LuaArgumentException(1, $"integral size {size} is out of the range 1 to {MaxIntegerSize}");
                    }

                    return true;
                case 'c':
                    size = Number(1);
                    return true;
                case 's':
                    size = 0;
                    return true;
                default:
                    throw new LuaArgumentException(1, $"invalid format option '{option}'");
            }
        }

        option = '\0';
        size = 0;
        return false;
    }

    /// <summary>Padding needed before an option of <paramref name="size"/> bytes at <paramref name="position"/>.</summary>
    public readonly int PaddingFor(char option, int size, long position)
    {
        if (size <= 1 || option == 'c' || Alignment <= 1)
        {
            return 0;
        }

        var align = Math.Min(size, Alignment);
        if ((align & (align - 1)) != 0)
        {
            throw new LuaArgumentException(1, $"alignment {align} of option '{option}' is not a power of 2");
        }

        return (int)((align - (position & (align - 1))) & (align - 1));
    }

    private int Number(int fallback)
    {
        if (_next >= _format.Length || !char.IsAsciiDigit(_format[_next]))
        {
            return fallback;
        }

        var value = 0;
        while (_next < _format.Length && char.IsAsciiDigit(_format[_next]))
        {
            value = (value * 10) + (_format[_next++] - '0');
            if (value > 1 << 20)
            {
                throw new LuaArgumentException(1, "integral size overflow");
            }
        }

        return value;
    }
}
