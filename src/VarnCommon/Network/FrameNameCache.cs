using System.Text;

namespace VarnCommon.Network;

/// <summary>
/// Turns the UTF-8 name of a frame into a string, handing back the same string for a name seen before, so
/// that the few message names of a protocol cost no allocation per message. Not thread-safe: one per reader.
/// </summary>
/// <remarks>
/// The cache is bounded: a peer that sends endless new names gets fresh strings past the bound instead of
/// growing it. Invalid UTF-8 decodes with replacement characters, as the runtime's decoder does.
/// </remarks>
public sealed class FrameNameCache
{
    public const int DefaultCapacity = 256;

    /// <summary>Names longer than this are decoded each time; protocol names are short.</summary>
    public const int MaxCachedNameBytes = 128;

    private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;
    private readonly int _capacity;

    public FrameNameCache(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _capacity = capacity;
        _lookup = _names.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public int Count => _names.Count;

    public string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IsEmpty)
        {
            return string.Empty;
        }

        if (utf8.Length > MaxCachedNameBytes)
        {
            return Encoding.UTF8.GetString(utf8);
        }

        Span<char> chars = stackalloc char[MaxCachedNameBytes];
        var written = Encoding.UTF8.GetChars(utf8, chars);
        var text = chars[..written];
        if (_lookup.TryGetValue(text, out var known))
        {
            return known;
        }

        var name = new string(text);
        if (_names.Count < _capacity)
        {
            _names.Add(name, name);
        }

        return name;
    }
}
