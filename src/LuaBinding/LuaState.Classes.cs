using KeraLua;

namespace Morrowfenwick.LuaBinding;

public sealed partial class LuaState
{
    private readonly Dictionary<Type, BoundClass> _boundClasses = [];

    /// <summary>
    /// Publishes <typeparamref name="T"/> under <paramref name="scriptName"/> (dotted names make nested
    /// tables): <paramref name="describe"/> lists its members on the binder.
    /// </summary>
    public void Bind<T>(string scriptName, Action<LuaClassBinder<T>> describe)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(scriptName);
        ArgumentNullException.ThrowIfNull(describe);
        ThrowIfDisposed();
        if (IsBound(typeof(T)))
        {
            throw new InvalidOperationException($"{typeof(T).Name} is already bound.");
        }

        var binder = new LuaClassBinder<T>(this, scriptName);
        describe(binder);
        var members = binder.Members;
        var constructor = binder.BuildConstructor();
        if (constructor is not null)
        {
            members.Add(members.StaticMethods, "New", constructor, fixedResults: 1);
        }

        var lua = Active;
        var top = lua.GetTop();
        PushHandler(lua);
        PushRuntimeField(lua, "class");
        lua.PushString(scriptName);
        PushMemberTable(lua, scriptName, members, members.Methods, instance: true);
        PushMemberTable(lua, scriptName, members, members.Getters, instance: true);
        PushMemberTable(lua, scriptName, members, members.Setters, instance: true);
        CallProtected(lua, top, 4, 2);

        // Stack: handler, metatable, wrapped instance methods.
        var methods = lua.GetTop();
        PushHandler(lua);
        PushRuntimeField(lua, "statics");
        lua.PushString(scriptName);
        lua.PushCopy(methods);
        PushMemberTable(lua, scriptName, members, members.StaticMethods, instance: false);
        PushMemberTable(lua, scriptName, members, members.StaticGetters, instance: false);
        PushMemberTable(lua, scriptName, members, members.StaticSetters, instance: false);
        CallProtected(lua, methods, 5, 1);
        Publish(lua, scriptName);
        lua.SetTop(methods - 1);

        var luaClass = AdoptClass(lua, top, scriptName, binder.IsAlive);
        RegisterClass(typeof(T), luaClass);
        _boundClasses[typeof(T)] = new BoundClass(members, binder.IsAlive);
    }

    /// <summary>Publishes an enumeration as a read-only table of its listed values (integers in scripts).</summary>
    public void BindEnum<TEnum>(string scriptName, params (string Name, TEnum Value)[] values)
        where TEnum : struct, Enum
    {
        ArgumentException.ThrowIfNullOrEmpty(scriptName);
        ArgumentNullException.ThrowIfNull(values);
        ThrowIfDisposed();
        var lua = Active;
        var top = lua.GetTop();
        PushHandler(lua);
        PushRuntimeField(lua, "enum");
        lua.PushString(scriptName);
        lua.NewTable();
        foreach (var (name, value) in values)
        {
            lua.PushString(name);
            LuaMarshal<TEnum>.Push(this, lua, value);
            lua.RawSet(-3);
        }

        CallProtected(lua, top, 2, 1);
        Publish(lua, scriptName);
        lua.SetTop(top);
        RegisterScriptName(typeof(TEnum), scriptName);
    }

    internal BoundClass? MembersOf(Type type) => _boundClasses.GetValueOrDefault(type);

    /// <summary>Sets the value on top of the stack at the dotted global path; leaves the stack as it was.</summary>
    private void Publish(Lua lua, string scriptName)
    {
        var value = lua.GetTop();
        PushHandler(lua);
        PushRuntimeField(lua, "publish");
        lua.PushString(scriptName);
        lua.PushCopy(value);
        CallProtected(lua, value, 2, 0);
        lua.SetTop(value);
    }

    /// <summary>
    /// A table of raw host functions by name. A member with a fixed number of results goes in as
    /// <c>{ function, count }</c>, or <c>{ function, count, arguments }</c> when it takes a fixed number of
    /// values too, so the script side can wrap it with a cheaper failure check.
    /// </summary>
    private void PushMemberTable(
        Lua lua, string className, LuaClassMembers all, Dictionary<string, LuaHostFunction> members, bool instance)
    {
        lua.NewTable();
        foreach (var (name, body) in members)
        {
            lua.PushString(name);
            if (all.FixedResults.TryGetValue(body, out var count))
            {
                lua.CreateTable(3, 0);
                PushHostFunction(lua, $"{className}.{name}", body, instance);
                lua.RawSetInteger(-2, 1);
                lua.PushInteger(count);
                lua.RawSetInteger(-2, 2);
                if (all.FixedArguments.TryGetValue(body, out var arguments))
                {
                    lua.PushInteger(arguments);
                    lua.RawSetInteger(-2, 3);
                }
            }
            else
            {
                PushHostFunction(lua, $"{className}.{name}", body, instance);
            }

            lua.RawSet(-3);
        }
    }

    internal sealed record BoundClass(LuaClassMembers Members, Func<object, bool>? IsAlive);
}
