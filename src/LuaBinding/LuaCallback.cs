namespace Morrowfenwick.LuaBinding;

/// <summary>
/// A script function that a script handed to a published member taking a callback. Delegates made from it
/// (bound to its <c>Call</c> methods) keep it alive; once the host lets go of every one, the function is
/// released on the main thread at the state's next settling point. The same function always gives the same
/// callback, so a listener a script added can be removed by passing the same function again.
/// </summary>
public sealed class LuaCallback
{
    private readonly LuaFunctionRef _function;

    internal LuaCallback(LuaFunctionRef function, IntPtr identity)
    {
        _function = function;
        Identity = identity;
    }

    ~LuaCallback() => _function.Owner.QueueRelease(this);

    /// <summary>The script function's address, which stays its own while this callback holds it.</summary>
    internal IntPtr Identity { get; }

    internal LuaFunctionRef Function => _function;

    public void Call() => _function.Call();

    public void Call<T1>(T1 arg1) => _function.Call(arg1);

    public void Call<T1, T2>(T1 arg1, T2 arg2) => _function.Call(arg1, arg2);

    public void Call<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3) => _function.Call(arg1, arg2, arg3);

    public void Call<T1, T2, T3, T4>(T1 arg1, T2 arg2, T3 arg3, T4 arg4) => _function.Call(arg1, arg2, arg3, arg4);

    public TResult Evaluate<TResult>() => _function.Evaluate<TResult>();

    public TResult Evaluate<T1, TResult>(T1 arg1) => _function.Evaluate<T1, TResult>(arg1);

    public TResult Evaluate<T1, T2, TResult>(T1 arg1, T2 arg2) => _function.Evaluate<T1, T2, TResult>(arg1, arg2);
}
