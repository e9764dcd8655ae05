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

    public void Add(Dictionary<string, LuaHostFunction> kind, string name, LuaHostFunction body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        kind[name] = body;
    }

    public void Inherit(LuaClassMembers other)
    {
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
