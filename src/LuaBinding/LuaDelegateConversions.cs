namespace Morrowfenwick.LuaBinding;

/// <summary>
/// Delegate shapes that the host passes to scripts as callable values (scripts call them like
/// functions). Each shape is registered explicitly; <see cref="Action"/> is always there.
/// </summary>
public sealed class LuaDelegateConversions
{
    private readonly Dictionary<Type, Func<Delegate, LuaCallContext, int>> _invokers = [];

    internal LuaDelegateConversions()
    {
        Add<Action>((callback, _) =>
        {
            callback();
            return 0;
        });
    }

    public LuaDelegateConversions AddAction<T1>() =>
        Add<Action<T1>>((callback, call) =>
        {
            callback(call.Get<T1>(1));
            return 0;
        });

    public LuaDelegateConversions AddAction<T1, T2>() =>
        Add<Action<T1, T2>>((callback, call) =>
        {
            callback(call.Get<T1>(1), call.Get<T2>(2));
            return 0;
        });

    public LuaDelegateConversions AddAction<T1, T2, T3>() =>
        Add<Action<T1, T2, T3>>((callback, call) =>
        {
            callback(call.Get<T1>(1), call.Get<T2>(2), call.Get<T3>(3));
            return 0;
        });

    public LuaDelegateConversions AddFunc<TResult>() =>
        Add<Func<TResult>>((callback, call) => call.Return(callback()));

    public LuaDelegateConversions AddFunc<T1, TResult>() =>
        Add<Func<T1, TResult>>((callback, call) => call.Return(callback(call.Get<T1>(1))));

    public LuaDelegateConversions AddFunc<T1, T2, TResult>() =>
        Add<Func<T1, T2, TResult>>((callback, call) => call.Return(callback(call.Get<T1>(1), call.Get<T2>(2))));

    /// <summary>Registers a delegate type of the host's own with the way a script call invokes it.</summary>
    public LuaDelegateConversions Add<TDelegate>(Func<TDelegate, LuaCallContext, int> invoke)
        where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(invoke);
        _invokers[typeof(TDelegate)] = (callback, call) => invoke((TDelegate)callback, call);
        return this;
    }

    internal bool Supports(Delegate callback) => _invokers.ContainsKey(callback.GetType());

    internal int Invoke(Delegate callback, LuaCallContext call) => _invokers[callback.GetType()](callback, call);
}
