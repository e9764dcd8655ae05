using System.Runtime.InteropServices;
using KeraLua;

namespace Morrowfenwick.LuaBinding;

/// <summary>
/// Host objects that scripts hold: each is one userdata carrying an id, so that the same object is
/// the same script value while any script keeps it, and the object is let go when none does.
/// </summary>
internal sealed class ObjectTable
{
    private const long SentinelId = 0;

    private readonly LuaState _owner;
    private readonly Dictionary<long, Entry> _byId = [];
    private readonly Dictionary<object, long> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<IntPtr> _metatables = [];
    private long _lastId;
    private int _cacheRef;
    private int _sentinelRef;

    public ObjectTable(LuaState owner)
    {
        _owner = owner;
    }

    private readonly record struct Entry(object Target, LuaClass Class);

    public int Count => _byId.Count;

    /// <summary>Makes the weak cache of live userdata and the null sentinel's registry slot.</summary>
    public void CreateSentinelAndCache()
    {
        var lua = _owner.Active;
        lua.NewTable();
        lua.NewTable();
        lua.PushString("v");
        lua.SetField(-2, "__mode");
        lua.SetMetaTable(-2);
        _cacheRef = lua.Ref(LuaRegistry.Index);
    }

    /// <summary>Registers a class metatable (on top of the stack) as one of ours.</summary>
    public void AdoptMetatable(Lua lua) => _metatables.Add(lua.ToPointer(-1));

    /// <summary>Pushes the null sentinel: a userdata equal to every destroyed host object.</summary>
    public void PushSentinel(Lua lua)
    {
        if (_sentinelRef != 0)
        {
            lua.RawGetInteger(LuaRegistry.Index, _sentinelRef);
            return;
        }

        var block = lua.NewUserData(sizeof(long));
        Marshal.WriteInt64(block, SentinelId);
        lua.NewTable();
        SetField(lua, "__tostring", call => Text(call.Lua, "null"), "null");
        lua.PushString("null");
        lua.SetField(-2, "__name");
        lua.PushBoolean(false);
        lua.SetField(-2, "__metatable");
        AdoptMetatable(lua);
        lua.SetMetaTable(-2);
        lua.PushCopy(-1);
        _sentinelRef = lua.Ref(LuaRegistry.Index);
    }

    public void Push(Lua lua, object target, LuaClass luaClass)
    {
        lua.RawGetInteger(LuaRegistry.Index, _cacheRef);
        if (_ids.TryGetValue(target, out var known))
        {
            if (lua.RawGetInteger(-1, known) == LuaType.UserData)
            {
                lua.Remove(-2);
                return;
            }

            lua.Pop(1);
        }

        var id = ++_lastId;
        var block = lua.NewUserData(sizeof(long));
        Marshal.WriteInt64(block, id);
        lua.RawGetInteger(LuaRegistry.Index, luaClass.MetatableRef);
        lua.SetMetaTable(-2);
        lua.PushCopy(-1);
        lua.RawSetInteger(-3, id);
        lua.Remove(-2);
        _byId[id] = new Entry(target, luaClass);
        _ids[target] = id;
    }

    /// <summary>The host object at <paramref name="index"/>; the null sentinel reads as a null target.</summary>
    public bool TryGet(Lua lua, int index, out object? target)
    {
        target = null;
        if (!TryGetId(lua, index, out var id))
        {
            return false;
        }

        if (id == SentinelId)
        {
            return true;
        }

        if (_byId.TryGetValue(id, out var entry))
        {
            target = entry.Target;
            return true;
        }

        return false;
    }

    /// <summary>The script name of the class of the host object at <paramref name="index"/>, or null.</summary>
    public string? ClassNameAt(Lua lua, int index)
    {
        if (!TryGetId(lua, index, out var id))
        {
            return null;
        }

        return id == SentinelId ? "null" : _byId.TryGetValue(id, out var entry) ? entry.Class.Name : null;
    }

    public void Clear()
    {
        _byId.Clear();
        _ids.Clear();
        _metatables.Clear();
    }

    /// <summary>__eq of host objects: destroyed objects and the sentinel are all equal; live ones by identity.</summary>
    public int ScriptEquals(LuaCallContext call)
    {
        var lua = call.Lua;
        var leftOurs = TryGetId(lua, 1, out var left);
        var rightOurs = TryGetId(lua, 2, out var right);
        bool equal;
        if (!leftOurs || !rightOurs)
        {
            equal = lua.RawEqual(1, 2);
        }
        else
        {
            var leftNull = IsNullId(left);
            var rightNull = IsNullId(right);
            equal = leftNull || rightNull
                ? leftNull && rightNull
                : ReferenceEquals(_byId[left].Target, _byId[right].Target);
        }

        lua.PushBoolean(equal);
        return 1;
    }

    /// <summary>Whether the value is the sentinel or a destroyed host object (nil is handled by the script side).</summary>
    public int ScriptIsNull(LuaCallContext call)
    {
        var lua = call.Lua;
        call.Lua.PushBoolean(TryGetId(lua, 1, out var id) && IsNullId(id));
        return 1;
    }

    public int ScriptToString(LuaCallContext call)
    {
        var lua = call.Lua;
        if (!TryGetId(lua, 1, out var id) || !_byId.TryGetValue(id, out var entry))
        {
            return Text(lua, "null");
        }

        return Text(lua, IsNullId(id) ? $"{entry.Class.Name}: null" : $"{entry.Class.Name}: {id}");
    }

    /// <summary>__gc: the script let go of the userdata, so the binding lets go of the object.</summary>
    public int ScriptCollect(LuaCallContext call)
    {
        if (TryGetId(call.Lua, 1, out var id) && _byId.Remove(id, out var entry)
            && _ids.TryGetValue(entry.Target, out var current) && current == id)
        {
            _ids.Remove(entry.Target);
        }

        return 0;
    }

    private static int Text(Lua lua, string text)
    {
        lua.PushString(text);
        return 1;
    }

    private bool IsNullId(long id) =>
        id == SentinelId || !_byId.TryGetValue(id, out var entry) || !entry.Class.IsAlive(entry.Target);

    private bool TryGetId(Lua lua, int index, out long id)
    {
        id = 0;
        if (LuaMarshal.TypeAt(lua, index) != LuaType.UserData || !lua.GetMetaTable(index))
        {
            return false;
        }

        var metatable = lua.ToPointer(-1);
        lua.Pop(1);
        if (!_metatables.Contains(metatable))
        {
            return false;
        }

        id = Marshal.ReadInt64(lua.ToUserData(index));
        return true;
    }

    private void SetField(Lua lua, string name, LuaHostFunction body, string member)
    {
        _owner.PushHostFunction(lua, member, body);
        lua.SetField(-2, name);
    }
}
