using System.Runtime.CompilerServices;
using KeraLua;

namespace Morrowfenwick.LuaBinding;

/// <summary>
/// The parts of dotted script names ("Game.Net.OnReceived"), split once and kept as script strings in the
/// registry, so a look-up pushes each part without converting text. The cache is bounded so names built at
/// run time cannot grow it for ever; past the bound a name's parts are pushed as text on every call.
/// </summary>
internal sealed class DottedPaths
{
    private const int MaxCached = 1024;
    private readonly Dictionary<string, int[]> _parts = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Module, string Function), int[]> _pairs = [];

    // Callers name their functions with literals, so the same two string objects come back call after call:
    // found by identity, a pair costs no hashing of its text.
    private readonly Dictionary<(string Module, string Function), int[]> _pairsByIdentity = new(PairIdentity.Instance);

    /// <summary>Registry references of the parts, or null once the cache is full and the name is new.</summary>
    public int[]? PartsOf(Lua lua, string dottedName)
    {
        if (_parts.TryGetValue(dottedName, out var parts))
        {
            return parts;
        }

        if (_parts.Count >= MaxCached)
        {
            return null;
        }

        var names = Split(dottedName);
        parts = new int[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            lua.PushString(names[i]);
            parts[i] = lua.Ref(LuaRegistry.Index);
        }

        _parts.Add(dottedName, parts);
        return parts;
    }

    /// <summary>The parts of "<paramref name="module"/>.<paramref name="function"/>" without building that text; null once full.</summary>
    public int[]? PartsOf(Lua lua, string module, string function)
    {
        if (_pairsByIdentity.TryGetValue((module, function), out var parts))
        {
            return parts;
        }

        if (_pairs.TryGetValue((module, function), out parts))
        {
            Remember(module, function, parts);
            return parts;
        }

        if (_pairs.Count >= MaxCached)
        {
            return null;
        }

        parts = PartsOf(lua, module + "." + function);
        if (parts is not null)
        {
            _pairs.Add((module, function), parts);
            Remember(module, function, parts);
        }

        return parts;
    }

    public static string[] Split(string dottedName) => dottedName.Split('.', StringSplitOptions.RemoveEmptyEntries);

    private void Remember(string module, string function, int[] parts)
    {
        if (_pairsByIdentity.Count < MaxCached)
        {
            _pairsByIdentity.Add((module, function), parts);
        }
    }

    private sealed class PairIdentity : IEqualityComparer<(string Module, string Function)>
    {
        public static readonly PairIdentity Instance = new();

        public bool Equals((string Module, string Function) x, (string Module, string Function) y) =>
            ReferenceEquals(x.Module, y.Module) && ReferenceEquals(x.Function, y.Function);

        public int GetHashCode((string Module, string Function) pair) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(pair.Module), RuntimeHelpers.GetHashCode(pair.Function));
    }
}
