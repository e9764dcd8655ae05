/*
 * Decides which form a host value takes on its way into Lua. PushHostObject tries delegate, bound
 * struct, registered class and finally an opaque class; structs cross as copies, and the rest go
 * through Objects with a class, except script functions returning home. The opaque and callback
 * classes are built by the Lua runtime on first use and then kept, while RegisterClass fills the
 * lookups.
 */
using KeraLua;

namespace Morrowfenwick.LuaBinding;

public sealed partial class LuaState
{
    private readonly Dictionary<Type, LuaClass> _classes = [];
    /// <summary>
    /// Filled for classes and for structs, so an error can name a type that has no LuaClass.
    /// </summary>
    private readonly Dictionary<Type, string> _scriptNames = [];
    private LuaClass? _opaqueClass;
    private LuaClass? _callbackClass;

    /// <summary>Pushes any host value the way <see cref="CallFunction"/> passes its arguments.</summary>
    internal void PushObject(Lua lua, object? value) => LuaMarshal.PushObject(this, lua, value);

    internal object? ReadObject(Lua lua, int index) => LuaMarshal.ReadObject(this, lua, index);

    internal void PushHostObject(Lua lua, object value, Type? staticType)
    {
        // Delegates are caught first, because one without a registered class would otherwise get
        // the opaque class instead of the callback class.
        if (value is Delegate callback)
        {
            PushDelegate(lua, callback);
            return;
        }

        if (_structs.TryGetValue(value.GetType(), out var shape))
        {
            shape.PushBoxed(lua, value);
            return;
        }

        // Lookups match the exact type and do not walk base types. An object of unregistered type
        // Derived passed with staticType Base gets Base's class when that is registered; with a
        // null staticType it gets the opaque class.
        if (!_classes.TryGetValue(value.GetType(), out var luaClass)
            && (staticType is null || !_classes.TryGetValue(staticType, out luaClass)))
        {
            luaClass = _opaqueClass ??= CreateMemberlessClass(lua, "host object");
        }

        Objects.Push(lua, value, luaClass);
    }

    internal void PushDelegate(Lua lua, Delegate callback)
    {
        // A delegate made from a script function goes back as that function.
        if (callback.Target is LuaCallback script && ReferenceEquals(script.Function.Owner, this) && !script.Function.IsReleased)
        {
            script.Function.PushValue(this, lua);
            return;
        }

        if (!Delegates.Supports(callback))
        {
            throw new InvalidOperationException(
                $"Delegates of type {callback.GetType().Name} are not registered with the state's delegate conversions.");
        }

        _callbackClass ??= CreateCallbackClass(lua);
        Objects.Push(lua, callback, _callbackClass);
    }

    /// <summary>The name a script error uses for <typeparamref name="T"/>: its published name when it has one.</summary>
    internal string ExpectedName<T>() =>
        _scriptNames.TryGetValue(typeof(T), out var name) ? name : LuaMarshal<T>.ExpectedName;

    internal string DescribeValue(Lua lua, int index) => LuaMarshal.Describe(this, lua, index);

    internal void RegisterScriptName(Type type, string name) => _scriptNames[type] = name;

    internal void RegisterClass(Type type, LuaClass luaClass)
    {
        _classes[type] = luaClass;
        _scriptNames[type] = luaClass.Name;
    }

    internal bool IsBound(Type type) => _classes.ContainsKey(type);

    private LuaClass CreateMemberlessClass(Lua lua, string name)
    {
        // CallProtected expects the handler at top + 1 and the function at top + 2, which fixes
        // the push order. The name and three tables are the 4 arguments; the single result is the
        // metatable.
        var top = lua.GetTop();
        PushHandler(lua);
        PushRuntimeField(lua, "class");
        lua.PushString(name);
        lua.NewTable();
        lua.NewTable();
        lua.NewTable();
        CallProtected(lua, top, 4, 1);
        return AdoptClass(lua, top, name, null);
    }

    private LuaClass CreateCallbackClass(Lua lua)
    {
        var top = lua.GetTop();
        PushHandler(lua);
        PushRuntimeField(lua, "callable");
        lua.PushString("callback");
        PushHostFunction(lua, "callback", InvokeCallback, instance: true);
        CallProtected(lua, top, 2, 1);
        return AdoptClass(lua, top, "callback", null);
    }

    /// <summary>Takes the metatable on top of the stack (above the handler at <paramref name="top"/> + 1).</summary>
    private LuaClass AdoptClass(Lua lua, int top, string name, Func<object, bool>? isAlive)
    {
        // Adoption comes first because Ref pops the metatable; SetTop then drops the handler below
        // it.
        Objects.AdoptMetatable(lua);
        var metatableRef = lua.Ref(LuaRegistry.Index);
        lua.SetTop(top);
        return new LuaClass(name, metatableRef, isAlive);
    }

    private int InvokeCallback(LuaCallContext call)
    {
        var callback = call.Self<Delegate>();
        return Delegates.Invoke(callback, call);
    }
}
