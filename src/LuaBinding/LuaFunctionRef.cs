/*
 * Calls a script function from the host through a reference to it, with an untyped argument list
 * or with typed arguments. Typed calls share one path: Begin checks the reference and pushes the
 * error handler and the function, LuaMarshal pushes the arguments, and Finish or FirstResult runs
 * the protected call and restores the stack height Begin recorded. The argument count handed on
 * must equal the number of values pushed after Begin. ToAction and ToFunc wrap the same typed
 * calls as delegates.
 */
using KeraLua;

namespace Morrowfenwick.LuaBinding;

/// <summary>A script function held by the host; calls go through it until it is released.</summary>
public sealed class LuaFunctionRef : LuaReference
{
    internal LuaFunctionRef(LuaState owner, int reference)
        : base(owner, reference)
    {
    }

    /// <summary>Calls with one script argument per element and returns every result.</summary>
    public object?[] Invoke(params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var (lua, top) = Begin();
        try
        {
            // The array can be any length and Lua does not grow its stack on a push, so room is
            // reserved first.
            LuaState.EnsureStack(lua, args.Length + 8, CallName);
        }
        catch
        {
            // Begin has already pushed the handler and the function, and both must go before the
            // exception leaves.
            lua.SetTop(top);
            throw;
        }

        foreach (var arg in args)
        {
            Owner.PushObject(lua, arg);
        }

        Owner.CallProtected(lua, top, args.Length, what: CallName);
        return Owner.CollectResults(lua, top);
    }

    public void Call()
    {
        var (lua, top) = Begin();
        Finish(lua, top, 0);
    }

    public void Call<T1>(T1 arg1)
    {
        var (lua, top) = Begin();
        LuaMarshal<T1>.Push(Owner, lua, arg1);
        Finish(lua, top, 1);
    }

    public void Call<T1, T2>(T1 arg1, T2 arg2)
    {
        var (lua, top) = Begin();
        LuaMarshal<T1>.Push(Owner, lua, arg1);
        LuaMarshal<T2>.Push(Owner, lua, arg2);
        Finish(lua, top, 2);
    }

    public void Call<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3)
    {
        var (lua, top) = Begin();
        LuaMarshal<T1>.Push(Owner, lua, arg1);
        LuaMarshal<T2>.Push(Owner, lua, arg2);
        LuaMarshal<T3>.Push(Owner, lua, arg3);
        Finish(lua, top, 3);
    }

    public void Call<T1, T2, T3, T4>(T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        var (lua, top) = Begin();
        LuaMarshal<T1>.Push(Owner, lua, arg1);
        LuaMarshal<T2>.Push(Owner, lua, arg2);
        LuaMarshal<T3>.Push(Owner, lua, arg3);
        LuaMarshal<T4>.Push(Owner, lua, arg4);
        Finish(lua, top, 4);
    }

    /// <summary>Calls and returns the first result as <typeparamref name="TResult"/>.</summary>
    public TResult Evaluate<TResult>()
    {
        var (lua, top) = Begin();
        return FirstResult<TResult>(lua, top, 0);
    }

    public TResult Evaluate<T1, TResult>(T1 arg1)
    {
        var (lua, top) = Begin();
        LuaMarshal<T1>.Push(Owner, lua, arg1);
        return FirstResult<TResult>(lua, top, 1);
    }

    public TResult Evaluate<T1, T2, TResult>(T1 arg1, T2 arg2)
    {
        var (lua, top) = Begin();
        LuaMarshal<T1>.Push(Owner, lua, arg1);
        LuaMarshal<T2>.Push(Owner, lua, arg2);
        return FirstResult<TResult>(lua, top, 2);
    }

    /// <summary>A callback that calls this function; it fails once the function is released.</summary>
    public Action ToAction() => Call;

    /// <summary>
    /// The delegate binds Call&lt;T1&gt; on this instance, so two made from one reference compare
    /// equal and both keep it reachable.
    /// </summary>
    public Action<T1> ToAction<T1>() => Call;

    public Action<T1, T2> ToAction<T1, T2>() => Call;

    public Func<TResult> ToFunc<TResult>() => Evaluate<TResult>;

    public Func<T1, TResult> ToFunc<T1, TResult>() => Evaluate<T1, TResult>;

    public Func<T1, T2, TResult> ToFunc<T1, T2, TResult>() => Evaluate<T1, T2, TResult>;

    private static readonly LuaCallName CallName = new("a script callback");

    private protected override string GetKind() => "function";

    private (Lua Lua, int Top) Begin()
    {
        ThrowIfUnusable();
        var lua = Owner.Active;
        // Taken before the pushes, so that SetTop(top) later drops the handler and whatever the
        // call left above it.
        var top = lua.GetTop();
        Owner.PushHandler(lua);
        PushValue(Owner, lua);
        return (lua, top);
    }

    /// <summary>
    /// Asks for zero results, so Lua discards anything the function returns.
    /// </summary>
    private void Finish(Lua lua, int top, int argumentCount)
    {
        Owner.CallProtected(lua, top, argumentCount, 0, CallName);
        lua.SetTop(top);
    }

    private TResult FirstResult<TResult>(Lua lua, int top, int argumentCount)
    {
        // Asking for exactly one result makes Lua pad with nil or drop extras, so index -1 is
        // filled even when the function returns nothing.
        Owner.CallProtected(lua, top, argumentCount, 1, CallName);
        var ok = LuaMarshal<TResult>.TryRead(Owner, lua, -1, out var value);
        // The value and its description must both be read before SetTop removes the slot. With
        // Evaluate<int>, a returned 3.0 gives 3, while 2.5 is described here and ends in the
        // exception.
        var actual = ok ? string.Empty : Owner.DescribeValue(lua, -1);
        lua.SetTop(top);
        return ok
            ? value
            : throw new LuaScriptException($"The script function returned {actual} where {Owner.ExpectedName<TResult>()} was expected.");
    }
}
