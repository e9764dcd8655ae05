using System.Runtime.CompilerServices;
using KeraLua;

namespace Morrowfenwick.LuaBinding;

/// <summary>
/// One call from a script into a host member: typed access to its arguments (numbered from 1, the
/// receiver of an instance member not counted) and to the results it returns.
/// </summary>
public readonly struct LuaCallContext
{
    private readonly int _offset;

    internal LuaCallContext(LuaState owner, Lua lua, string member, int offset)
    {
        Owner = owner;
        Lua = lua;
        Member = member;
        _offset = offset;
    }

    /// <summary>The member's script name ("Npc.Walk"), used in error messages.</summary>
    public string Member { get; }

    /// <summary>How many arguments the script passed.</summary>
    public int Count => Math.Max(0, Lua.GetTop() - _offset);

    internal LuaState Owner { get; }

    internal Lua Lua { get; }

    /// <summary>The argument at <paramref name="position"/>; a value of another kind is a script error.</summary>
    public T Get<T>(int position)
    {
        var index = IndexOf(position);
        // Text is the commonest argument of a reference type; read directly, it skips the look-up of the
        // shared conversion that every other reference type pays.
        if (typeof(T) == typeof(string))
        {
            if (LuaMarshal.TryReadString(Lua, index, out var text))
            {
                return Unsafe.As<string, T>(ref text);
            }
        }
        else if (LuaMarshal<T>.TryRead(Owner, Lua, index, out var value))
        {
            return value;
        }

        throw new LuaArgumentException(position, Owner.ExpectedName<T>(), Owner.DescribeValue(Lua, index));
    }

    /// <summary>The argument at <paramref name="position"/>, or <paramref name="fallback"/> when it is nil or absent.</summary>
    public T Get<T>(int position, T fallback) => IsNil(position) ? fallback : Get<T>(position);

    public bool IsNil(int position) => LuaMarshal.TypeAt(Lua, IndexOf(position)) is LuaType.Nil or LuaType.None;

    /// <summary>
    /// Makes room for <paramref name="count"/> more results: a member that returns more than a handful must
    /// ask first, and a script error follows when the script stack cannot grow that far.
    /// </summary>
    public void Reserve(int count) => LuaState.EnsureStack(Lua, count, new LuaCallName(Member));

    /// <summary>Pushes one result; returns 1 so that results can be counted as they are returned.</summary>
    public int Return<T>(T value)
    {
        LuaMarshal<T>.Push(Owner, Lua, value);
        return 1;
    }

    /// <summary>A number argument as an integer, floats truncated toward zero as a C cast does.</summary>
    internal long Truncated(int position)
    {
        var index = IndexOf(position);
        if (LuaMarshal.TryReadInteger(Lua, index, out var integer))
        {
            return integer;
        }

        if (LuaMarshal.TryReadNumber(Lua, index, out var real) && double.IsFinite(real))
        {
            return (long)Math.Truncate(Math.Clamp(real, long.MinValue, long.MaxValue));
        }

        throw new LuaArgumentException(position, "number", Owner.DescribeValue(Lua, index));
    }

    internal T Self<T>()
        where T : class
    {
        if (_offset == 0 || !Owner.Objects.TryGet(Lua, 1, out var target) || target is not T self)
        {
            throw new LuaArgumentException(LuaArgumentException.SelfPosition, Owner.ExpectedName<T>(), Owner.DescribeValue(Lua, 1));
        }

        return self;
    }

    internal T Value<T>()
    {
        var index = _offset + 1;
        if (LuaMarshal<T>.TryRead(Owner, Lua, index, out var value))
        {
            return value;
        }

        throw new LuaArgumentException(LuaArgumentException.ValuePosition, Owner.ExpectedName<T>(), Owner.DescribeValue(Lua, index));
    }

    private int IndexOf(int position)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(position, 1);
        return position + _offset;
    }
}
