using System.Globalization;
using System.Numerics;
using System.Xml.Linq;

namespace VarnClient.Data;

/// <summary>
/// The attributes of one element of a design-data file, read as the loader needs them. Numbers are decimal text
/// with "." as the decimal point whatever the machine's culture; an absent number reads as 0, a present one that is
/// empty or no number is a fault naming the file, the element and the attribute.
/// </summary>
internal sealed class ConfigAttributes
{
    private const NumberStyles Unsigned = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    private readonly string _file;
    private readonly XElement _element;

    public ConfigAttributes(string file, XElement element)
    {
        _file = file;
        _element = element;
    }

    public string? Text(string name) => _element.Attribute(name)?.Value;

    /// <summary>An unsigned 32-bit number; 0 when absent.</summary>
    public uint UInt(string name) => Text(name) is { } text ? ParseUInt(name, text) : 0u;

    /// <summary>An unsigned 32-bit number; 0 when absent or empty.</summary>
    public uint UIntIfGiven(string name) => TryUInt(name, out var value) ? value : 0u;

    /// <summary>Whether the attribute is present and not empty; then it must be an unsigned 32-bit number.</summary>
    public bool TryUInt(string name, out uint value)
    {
        var text = Text(name);
        value = string.IsNullOrEmpty(text) ? 0u : ParseUInt(name, text);
        return !string.IsNullOrEmpty(text);
    }

    /// <summary>A signed 64-bit number; 0 when absent.</summary>
    public long Long(string name)
    {
        var text = Text(name);
        if (text is null)
        {
            return 0L;
        }

        return long.TryParse(text, NumberStyles.Integer, Invariant, out var value)
            ? value
            : throw Fault(name, $"\"{text}\" is not a whole number");
    }

    /// <summary>Three numbers separated by <paramref name="separator"/>; <paramref name="fallback"/> when absent.</summary>
    public Vector3 Vector3(string name, char separator, Vector3 fallback)
    {
        var text = Text(name);
        if (text is null)
        {
            return fallback;
        }

        var parts = Parts(name, text, separator, 3);
        return new Vector3(ParseFloat(name, text, parts[0]), ParseFloat(name, text, parts[1]), ParseFloat(name, text, parts[2]));
    }

    /// <summary>Two numbers separated by <paramref name="separator"/>; none when absent or empty.</summary>
    public Vector2? Vector2(string name, char separator)
    {
        var text = Text(name);
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var parts = Parts(name, text, separator, 2);
        return new Vector2(ParseFloat(name, text, parts[0]), ParseFloat(name, text, parts[1]));
    }

    /// <summary>Unsigned numbers separated by <paramref name="separator"/>; none when absent or empty.</summary>
    public List<uint>? UIntList(string name, char separator)
    {
        var text = Text(name);
        return string.IsNullOrEmpty(text) ? null : [.. text.Split(separator).Select(part => ParseUInt(name, part))];
    }

    /// <summary>Texts separated by <paramref name="separator"/>; none when absent or empty.</summary>
    public string[]? Texts(string name, char separator)
    {
        var text = Text(name);
        return string.IsNullOrEmpty(text) ? null : text.Split(separator);
    }

    public ConfigDataException Fault(string? attribute, string reason) => ConfigDataException.At(_file, _element, attribute, reason);

    private uint ParseUInt(string name, string text) =>
        uint.TryParse(text, Unsigned, Invariant, out var value)
            ? value
            : throw Fault(name, $"\"{text}\" is not an unsigned whole number");

    private float ParseFloat(string name, string text, string part) =>
        float.TryParse(part, NumberStyles.Float, Invariant, out var value) && float.IsFinite(value)
            ? value
            : throw Fault(name, $"\"{part}\" in \"{text}\" is not a number");

    private string[] Parts(string name, string text, char separator, int count)
    {
        var parts = text.Split(separator);
        return parts.Length >= count
            ? parts
            : throw Fault(name, $"\"{text}\" is not {count} numbers separated by '{separator}'");
    }
}
