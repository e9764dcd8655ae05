namespace Morrowfenwick.LuaBinding;

/// <summary>The published members of one class, by kind and script name.</summary>
internal sealed class LuaClassMembers
{
    public Dictionary<string, LuaHostFunction> Methods { get; } = [];

    public Dictionary<string, LuaHostFunction> Getters { get; } = [];

    public Dictionary<string, LuaHostFunction> Setters { get; } = [];

    public Dictionary<string, LuaHostFunction> StaticMethods { get; } = [];

    public Dictionary<string, LuaHostFunction> StaticGetters { get; } = [];

    public Dictionary<string, LuaHostFunction> StaticSetters { get; } = [];

    /// <summary>
    /// How many results a member returns when that is fixed (0 or 1); members not listed return any number.
    /// A fixed count lets the script side check for a failure without handling a variable result list.
    /// </summary>
    public Dictionary<LuaHostFunction, int> FixedResults { get; } = [];

    public void Add(Dictionary<string, LuaHostFunction> kind, string name, LuaHostFunction body, int? fixedResults = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        kind[name] = body;
        if (fixedResults is { } count)
        {
            FixedResults[body] = count;
        }
    }

    public void Inherit(LuaClassMembers other)
    {
        foreach (var (body, count) in other.FixedResults)
        {
            FixedResults.TryAdd(body, count);
        }

        Copy(other.Methods, Methods);
        Copy(other.Getters, Getters);
        Copy(other.Setters, Setters);
        Copy(other.StaticMethods, StaticMethods);
        Copy(other.StaticGetters, StaticGetters);
        Copy(other.StaticSetters, StaticSetters);
    }

    private static void Copy(Dictionary<string, LuaHostFunction> from, Dictionary<string, LuaHostFunction> to)
    {
        foreach (var (name, body) in from)
        {
            to.TryAdd(name, body);
        }
    }
}
