using Morrowfenwick.LuaBinding;

namespace VarnClient.Component;

public sealed partial class CTimer
{
    /// <summary>
    /// Adds a timer that calls the script function <paramref name="func"/>(self, param), timed as
    /// <see cref="AddTimer(float, float, Action{object}, object, bool)"/>. The timer owns the script
    /// references, a table or function passed as <paramref name="param"/> included, and releases them
    /// exactly once when it is disposed.
    /// </summary>
    public TimerInfo AddLuaTimer(float expires, float interval, LuaTableRef? self, LuaFunctionRef? func, object? param, bool runNow)
    {
        var references = new ScriptTimerReferences(self, func, param as LuaReference);
        Action<object?>? call = func is null ? null : value => func.Call(self, value);
        return AddTimer(expires, interval, call, param, runNow, references);
    }

    private sealed class ScriptTimerReferences : IDisposable
    {
        private LuaReference?[] _held;

        public ScriptTimerReferences(params LuaReference?[] held)
        {
            _held = held;
        }

        public void Dispose()
        {
            var held = _held;
            _held = [];
            foreach (var reference in held)
            {
                reference?.Release();
            }
        }
    }
}
