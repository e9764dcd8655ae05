using Morrowfenwick.LuaBinding;

namespace Morrowfenwick.LuaScriptRunner;

/// <summary>
/// The one host member the scripts of this program get: <c>Host.Call(name, ...)</c> calls a script function
/// by dotted name with the remaining arguments and returns its results, as the client's calls by name do.
/// </summary>
internal static class ScriptHost
{
    public static void Bind(LuaState state) =>
        state.Bind<Calls>("Host", binder => binder.RawStaticMethod("Call", call => CallByName(state, call)));

    private static int CallByName(LuaState state, LuaCallContext call)
    {
        var name = call.Get<string>(1);
        var args = new object?[Math.Max(0, call.Count - 1)];
        for (var i = 0; i < args.Length; i++)
        {
            args[i] = call.Get<object?>(i + 2);
        }

        object?[] results;
        try
        {
            results = state.CallFunction(name, args) ?? [];
        }
        finally
        {
            Release(args);
        }

        try
        {
            call.Reserve(results.Length);
            foreach (var result in results)
            {
                call.Return(result);
            }
        }
        finally
        {
            Release(results);
        }

        return results.Length;
    }

    private static void Release(object?[] values)
    {
        foreach (var value in values)
        {
            if (value is LuaReference { IsReleased: false } reference)
            {
                reference.Release();
            }
        }
    }

    private sealed class Calls;
}
