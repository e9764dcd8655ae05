namespace Morrowfenwick.LuaBinding;

/// <summary>
/// Delegate shapes that cross between host and scripts, each registered explicitly: the host passes them to
/// scripts as callable values, and script functions passed where a member takes one become delegates bound
/// to a <see cref="LuaCallback"/>. <see cref="Action"/> is always there.
/// </summary>
public sealed class LuaDelegateConversions
{
    private readonly Dictionary<Type, Func<Delegate, LuaCallContext, int>> _invokers = [];
    private readonly Dictionary<Type, Func<LuaCallback, Delegate>> _makers = [];

    internal LuaDelegateConversions()
    {
        Add<Action>(
            (callback, _) =>
            {
                callback();
                return 0;
            },
            script => script.Call);
    }

    public LuaDelegateConversions AddAction<T1>() =>
        Add<Action<T1>>(
            (callback, call) =>
            {
                callback(call.Get<T1>(1));
                return 0;
            },
            script => script.Call);

    public LuaDelegateConversions AddAction<T1, T2>() =>
        Add<Action<T1, T2>>(
            (callback, call) =>
            {
                callback(call.Get<T1>(1), call.Get<T2>(2));
                return 0;
            },
            script => script.Call);

    public LuaDelegateConversions AddAction<T1, T2, T3>() =>
        Add<Action<T1, T2, T3>>(
            (callback, call) =>
            {
                callback(call.Get<T1>(1), call.Get<T2>(2), call.Get<T3>(3));
                return 0;
            },
            script => script.Call);

    public LuaDelegateConversions AddFunc<TResult>() =>
        Add<Func<TResult>>((callback, call) => call.Return(callback()), script => script.Evaluate<TResult>);

    public LuaDelegateConversions AddFunc<T1, TResult>() =>
        Add<Func<T1, TResult>>((callback, call) => call.Return(callback(call.Get<T1>(1))), script => script.Evaluate<T1, TResult>);

    public LuaDelegateConversions AddFunc<T1, T2, TResult>() =>
        Add<Func<T1, T2, TResult>>(
            (callback, call) => call.Return(callback(call.Get<T1>(1), call.Get<T2>(2))),
            script => script.Evaluate<T1, T2, TResult>);

    /// <summary>
    /// Registers a delegate type of the host's own: how a script call invokes it and, when given, how a script
    /// function becomes one. <paramref name="fromScript"/> must bind a method of the callback it is handed
    /// (<c>script =&gt; script.Call</c>), so that delegates made from one function compare equal.
    /// </summary>
    public LuaDelegateConversions Add<TDelegate>(Func<TDelegate, LuaCallContext, int> invoke, Func<LuaCallback, TDelegate>? fromScript = null)
        where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(invoke);
        _invokers[typeof(TDelegate)] = (callback, call) => invoke((TDelegate)callback, call);
        if (fromScript is not null)
        {
            _makers[typeof(TDelegate)] = script => fromScript(script);
        }

        return this;
    }

    internal bool Supports(Delegate callback) => _invokers.ContainsKey(callback.GetType());

    internal int Invoke(Delegate callback, LuaCallContext call) => _invokers[callback.GetType()](callback, call);

    internal Delegate FromScript(Type delegateType, LuaCallback script) =>
        _makers.TryGetValue(delegateType, out var make)
            ? make(script)
            : throw new InvalidOperationException(
                $"Script functions cannot become {delegateType.Name}: the shape is not registered with the state's delegate conversions.");
}
