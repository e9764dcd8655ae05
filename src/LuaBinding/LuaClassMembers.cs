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

    /// <summary>
    /// How many values a member with a fixed number of results takes from the script (the receiver counted),
    /// when that is fixed too: its wrapper then passes exactly those, which is much cheaper than passing a
    /// variable list. A missing argument arrives as nil.
    /// </summary>
    public Dictionary<LuaHostFunction, int> FixedArguments { get; } = [];

    public void Add(Dictionary<string, LuaHostFunction> kind, string name, LuaHostFunction body, int? fixedResults = null, int? fixedArguments = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        kind[name] = body;
        if (fixedResults is { } count)
        {
            FixedResults[body] = count;
            if (fixedArguments is { } arguments)
            {
                FixedArguments[body] = arguments;
            }
        }
    }

    public void Inherit(LuaClassMembers other)
    {
        foreach (var (body, count) in other.FixedResults)
        {
            FixedResults.TryAdd(body, count);
        }

        foreach (var (body, count) in other.FixedArguments)
        {
            FixedArguments.TryAdd(body, count);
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
