namespace Morrowfenwick.LuaBinding;

/// <summary>A class as published to scripts: its name, its metatable and its notion of a destroyed object.</summary>
internal sealed class LuaClass
{
    private readonly Func<object, bool>? _isAlive;

    public LuaClass(string name, int metatableRef, Func<object, bool>? isAlive)
    {
        Name = name;
        MetatableRef = metatableRef;
        _isAlive = isAlive;
    }

    public string Name { get; }

    public int MetatableRef { get; }

    public bool IsAlive(object target) => _isAlive is null || _isAlive(target);
}
