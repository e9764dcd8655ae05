using KeraLua;

namespace Morrowfenwick.LuaBinding;

public sealed partial class LuaState
{
    /// <summary>Value of the light userdata that host functions return first to signal a failure.</summary>
    private static readonly IntPtr FailTag = new(0x4641494C);

    private Exception? _hostException;
    private string? _hostExceptionMessage;

    /// <summary>Every thunk handed to the native side; the runtime must never collect one still reachable from Lua.</summary>
    private List<LuaFunction> KeepAlive { get; } = [];

    /// <summary>Pushes a raw (unguarded) host function; script code wraps it with <c>guard</c>.</summary>
    internal void PushHostFunction(Lua lua, string member, LuaHostFunction body, bool instance = false)
    {
        var thunk = CreateThunk(member, body, instance ? 1 : 0);
        KeepAlive.Add(thunk);
        lua.PushCFunction(thunk);
    }

    /// <summary>Pushes a host function already wrapped so that its failures are raised as script errors.</summary>
    internal void PushGuardedFunction(Lua lua, string member, LuaHostFunction body)
    {
        var top = lua.GetTop();
        PushHandler(lua);
        PushRuntimeField(lua, "guard");
        PushHostFunction(lua, member, body);
        CallProtected(lua, top, 1, 1);
        lua.Remove(top + 1);
    }

    private LuaFunction CreateThunk(string member, LuaHostFunction body, int offset)
    {
        return Invoke;

        int Invoke(IntPtr state)
        {
            var lua = state == _main.Handle ? _main : Lua.FromIntPtr(state);
            var previous = _active;
            _active = lua;
            try
            {
                return body(new LuaCallContext(this, lua, member, offset));
            }
            catch (LuaArgumentException e)
            {
                return Fail(lua, e.Describe(member));
            }
            catch (LuaScriptException e)
            {
                return Fail(lua, e.Message);
            }
            catch (Exception e)
            {
                var message = $"{member}: {e.Message}";
                _hostException = e;
                _hostExceptionMessage = message;
                return Fail(lua, message);
            }
            finally
            {
                _active = previous;
            }
        }
    }

    private static int Fail(Lua lua, string message)
    {
        lua.PushLightUserData(FailTag);
        lua.PushString(message);
        return 2;
    }

    /// <summary>The host exception behind a script error, when the error is the one a host member raised.</summary>
    private Exception? TakeHostException(string scriptMessage)
    {
        var exception = _hostException;
        var matches = exception is not null && _hostExceptionMessage is not null
            && scriptMessage.EndsWith(_hostExceptionMessage, StringComparison.Ordinal);
        _hostException = null;
        _hostExceptionMessage = null;
        return matches ? exception : null;
    }

    private int StartRuntime()
    {
        var lua = _main;
        PushNatives(lua);
        var natives = lua.GetTop();
        LoadRuntimeFile(lua, LuaRuntimeScript.First);
        lua.PushCopy(natives);
        RunRuntimeFile(lua, LuaRuntimeScript.First, 1, 1);
        var runtime = lua.GetTop();
        foreach (var part in LuaRuntimeScript.Parts)
        {
            LoadRuntimeFile(lua, part);
            lua.PushCopy(runtime);
            lua.PushCopy(natives);
            RunRuntimeFile(lua, part, 2, 0);
        }

        var reference = lua.Ref(LuaRegistry.Index);
        lua.SetTop(natives - 1);
        return reference;
    }

    private static void LoadRuntimeFile(Lua lua, string fileName)
    {
        if (lua.LoadBuffer(LuaRuntimeScript.Read(fileName), LuaRuntimeScript.ChunkName(fileName), "t") != LuaStatus.OK)
        {
            throw new InvalidOperationException($"The binding runtime file '{fileName}' failed to load: " + lua.ToString(-1, false));
        }
    }

    private static void RunRuntimeFile(Lua lua, string fileName, int argumentCount, int resultCount)
    {
        if (lua.PCall(argumentCount, resultCount, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException($"The binding runtime file '{fileName}' failed to start: " + lua.ToString(-1, false));
        }
    }

    private void PushNatives(Lua lua)
    {
        lua.NewTable();
        lua.PushLightUserData(FailTag);
        lua.SetField(-2, "fail");
        SetNative(lua, "equals", Objects.ScriptEquals);
        SetNative(lua, "isnull", Objects.ScriptIsNull);
        SetNative(lua, "tostring", Objects.ScriptToString);
        SetNative(lua, "collect", Objects.ScriptCollect);
        SetNative(lua, "isasync", ScriptIsAsync);
        SetNative(lua, "isdone", ScriptIsDone);
        SetNative(lua, "readscript", ScriptReadScript, "script loader");
        SetNative(lua, "log", ScriptLog);
        Objects.PushSentinel(lua);
        lua.SetField(-2, "null");
    }

    private void SetNative(Lua lua, string name, LuaHostFunction body, string? member = null)
    {
        PushHostFunction(lua, member ?? name, body);
        lua.SetField(-2, name);
    }

    private int ScriptIsAsync(LuaCallContext call)
    {
        call.Lua.PushBoolean(Objects.TryGet(call.Lua, 1, out var target) && target is ILuaAsyncOperation);
        return 1;
    }

    private int ScriptIsDone(LuaCallContext call)
    {
        var operation = call.Get<ILuaAsyncOperation>(1);
        call.Lua.PushBoolean(operation.IsDone);
        return 1;
    }

    private int ScriptReadScript(LuaCallContext call)
    {
        var name = call.Get<string>(1);
        var chunk = FindScript(name);
        if (chunk is null)
        {
            call.Lua.PushNil();
            call.Lua.PushString($"script '{name}' not found in the search paths");
            return 2;
        }

        call.Lua.PushBuffer(chunk.Source);
        call.Lua.PushString(chunk.ChunkName);
        return 2;
    }

    private int ScriptLog(LuaCallContext call)
    {
        _log.Info(call.Get<string>(1));
        return 0;
    }

    /// <summary>
    /// Reads the list of failures (pairs of message and traceback) on top of the stack, restores the
    /// stack to <paramref name="top"/>, logs all but the first and throws the first.
    /// </summary>
    internal void RaiseFailures(Lua lua, int top, string what)
    {
        var failures = new List<LuaScriptException>();
        var count = (long)lua.RawLen(-1);
        for (var i = 1; i <= count; i++)
        {
            lua.RawGetInteger(-1, i);
            lua.RawGetInteger(-1, 1);
            var message = lua.ToString(-1, false) ?? "unknown error";
            lua.RawGetInteger(-2, 2);
            var traceback = lua.ToString(-1, false) ?? string.Empty;
            lua.Pop(3);
            failures.Add(new LuaScriptException(message, traceback, TakeHostException(message)));
        }

        lua.SetTop(top);
        if (failures.Count == 0)
        {
            return;
        }

        foreach (var later in failures.Skip(1))
        {
            _log.Error($"A {what} failed: {later.Message}{Environment.NewLine}{later.ScriptTraceback}");
        }

        throw failures[0];
    }
}
