namespace Morrowfenwick.LuaBinding;

/// <summary>
/// The parts of dotted script names ("Game.Net.OnReceived"), split once. The cache is bounded so names built
/// at run time cannot grow it for ever; past the bound a name is split on every call.
/// </summary>
internal sealed class DottedPaths
{
    private const int MaxCached = 1024;
    private readonly Dictionary<string, string[]> _split = new(StringComparer.Ordinal);

    public string[] Split(string dottedName)
    {
        if (_split.TryGetValue(dottedName, out var parts))
        {
            return parts;
        }

        parts = dottedName.Split('.', StringSplitOptions.RemoveEmptyEntries);
        if (_split.Count < MaxCached)
        {
            _split.Add(dottedName, parts);
        }

        return parts;
    }
}
