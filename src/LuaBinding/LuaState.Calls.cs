using KeraLua;
using Morrowfenwick.LuaBinding.Native;

namespace Morrowfenwick.LuaBinding;

/// <summary>
/// Calls by module and function name with typed arguments: the name is never joined into one text and the
/// arguments are never boxed, so a call whose function returns nothing allocates nothing on the host side.
/// </summary>
public sealed partial class LuaState
{
    private const int MissingFunction = -1;

    /// <summary>Room a call by name needs beside the tables of its name: the handler, the globals, the function, four arguments and a spare.</summary>
    private const int NamedCallSlots = 8;

    /// <summary>
    /// Calls <paramref name="function"/> of the global table <paramref name="module"/> (itself a dotted path
    /// allowed) as <see cref="CallFunction"/> calls "module.function", with typed arguments.
    /// </summary>
    public object?[]? CallModuleFunction(string module, string function)
    {
        var top = BeginNamedCall(module, function, out var lua);
        return top == MissingFunction ? null : FinishNamedCall(lua, top, 0, module, function);
    }

    public object?[]? CallModuleFunction<T1>(string module, string function, T1 arg1)
    {
        var top = BeginNamedCall(module, function, out var lua);
        if (top == MissingFunction)
        {
            return null;
        }

        LuaMarshal<T1>.Push(this, lua, arg1);
        return FinishNamedCall(lua, top, 1, module, function);
    }

    public object?[]? CallModuleFunction<T1, T2>(string module, string function, T1 arg1, T2 arg2)
    {
        var top = BeginNamedCall(module, function, out var lua);
        if (top == MissingFunction)
        {
            return null;
        }

        LuaMarshal<T1>.Push(this, lua, arg1);
        LuaMarshal<T2>.Push(this, lua, arg2);
        return FinishNamedCall(lua, top, 2, module, function);
    }

    public object?[]? CallModuleFunction<T1, T2, T3>(string module, string function, T1 arg1, T2 arg2, T3 arg3)
    {
        var top = BeginNamedCall(module, function, out var lua);
        if (top == MissingFunction)
        {
            return null;
        }

        LuaMarshal<T1>.Push(this, lua, arg1);
        LuaMarshal<T2>.Push(this, lua, arg2);
        LuaMarshal<T3>.Push(this, lua, arg3);
        return FinishNamedCall(lua, top, 3, module, function);
    }

    public object?[]? CallModuleFunction<T1, T2, T3, T4>(string module, string function, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        var top = BeginNamedCall(module, function, out var lua);
        if (top == MissingFunction)
        {
            return null;
        }

        LuaMarshal<T1>.Push(this, lua, arg1);
        LuaMarshal<T2>.Push(this, lua, arg2);
        LuaMarshal<T3>.Push(this, lua, arg3);
        LuaMarshal<T4>.Push(this, lua, arg4);
        return FinishNamedCall(lua, top, 4, module, function);
    }

    /// <summary>
    /// Pushes the message handler and the function (with the tables walked through below it) and gives the
    /// stack top to restore, or <see cref="MissingFunction"/> after logging when the name holds no function.
    /// </summary>
    private int BeginNamedCall(string module, string function, out Lua lua)
    {
        ArgumentException.ThrowIfNullOrEmpty(module);
        ArgumentException.ThrowIfNullOrEmpty(function);
        ThrowIfDisposed();
        lua = Active;
        var what = new LuaCallName("script function", module, function);
        var cached = _paths.PartsOf(lua, module, function);

        // The walk leaves a table per part of the name below the function, and the arguments go above it.
        EnsureStack(lua, (cached?.Length ?? 0) + NamedCallSlots, what);
        var top = NativeStack.GetTop(lua);
        NativeStack.RawGetInteger(lua, (int)LuaRegistry.Index, _handlerRef);
        var found = cached is null ? null : TryPushPlainPath(lua, cached, null);
        if (found is null)
        {
            lua.SetTop(top + 1);
            lua.RawGetInteger(LuaRegistry.Index, _resolveRef);
            lua.PushString(module + "." + function);
            CallProtected(lua, top, 1, 1, what);
            found = lua.Type(-1);
        }

        if (found != LuaType.Function)
        {
            lua.SetTop(top);
            LogMissing(module + "." + function, found.Value);
            return MissingFunction;
        }

        return top;
    }

    private object?[] FinishNamedCall(Lua lua, int top, int argumentCount, string module, string function)
    {
        var what = new LuaCallName("script function", module, function);
        var called = NativeStack.GetTop(lua) - argumentCount;
        var status = ProtectedCall(lua, argumentCount, MultipleResults, top + 1, what);
        if (status != LuaStatus.OK)
        {
            var exception = ErrorFromStack(lua, status, what);
            lua.SetTop(top);
            throw exception;
        }

        return CollectResults(lua, called - 1, top);
    }
}
