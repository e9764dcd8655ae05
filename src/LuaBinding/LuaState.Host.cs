using System.Text;
using KeraLua;
using Morrowfenwick.LuaBinding.Native;

namespace Morrowfenwick.LuaBinding;

public sealed partial class LuaState
{
    /// <summary>Value of the light userdata that host functions return first to signal a failure.</summary>
    private static readonly IntPtr FailTag = new(0x4641494C);

    /// <summary>The most of a script's message (error, traceback, printed line) the host reads; the rest is cut.</summary>
    private const int MaxMessageBytes = 16 * 1024;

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
            var allocation = _budget.BeginHostCode();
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
                _budget.EndHostCode(allocation);
            }
        }
    }

    private static int Fail(Lua lua, string message)
    {
        // What the member pushed before it failed goes: the stack may be full, and the failure needs two slots.
        lua.SetTop(0);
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

    /// <summary>
    /// Runs the guard file, then the runtime files with the natives and the guard table; gives the references
    /// of the guard table and of the runtime table.
    /// </summary>
    private (int Guard, int Runtime) StartRuntime()
    {
        var lua = _main;
        PushNatives(lua);
        var natives = lua.GetTop();
        LoadRuntimeFile(lua, LuaRuntimeScript.Guard);
        lua.PushCopy(natives);
        RunRuntimeFile(lua, LuaRuntimeScript.Guard, 1, 1);
        var guard = lua.GetTop();
        LoadRuntimeFile(lua, LuaRuntimeScript.First);
        lua.PushCopy(natives);
        lua.PushCopy(guard);
        RunRuntimeFile(lua, LuaRuntimeScript.First, 2, 1);
        var runtime = lua.GetTop();
        foreach (var part in LuaRuntimeScript.Parts)
        {
            LoadRuntimeFile(lua, part);
            lua.PushCopy(runtime);
            lua.PushCopy(natives);
            lua.PushCopy(guard);
            RunRuntimeFile(lua, part, 3, 0);
        }

        var runtimeRef = lua.Ref(LuaRegistry.Index);
        var guardRef = lua.Ref(LuaRegistry.Index);
        lua.SetTop(natives - 1);
        return (guardRef, runtimeRef);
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
        SetNative(lua, "overrunmessage", call => call.Return(_budget.OverrunMessage));
        SetNative(lua, "restartbudget", call =>
        {
            _budget.Restart(new LuaCallName(call.Get<string>(1)));
            return 0;
        });
        SetNative(lua, "memoryleft", call => call.Return(_budget.MemoryLeft));
        _budget.PushTimeCheck(lua);
        lua.SetField(-2, "overtime");
        lua.PushInteger(LuaBudget.HookInstructions);
        lua.SetField(-2, "hookcount");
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
        // Read cut, not through Get<string>: a script may print hundreds of megabytes.
        if (LuaMarshal.TypeAt(call.Lua, 1) != LuaType.String)
        {
            throw new LuaArgumentException(1, "string", DescribeValue(call.Lua, 1));
        }

        _log.Info(ReadMessage(call.Lua, 1)!);
        return 0;
    }

    /// <summary>
    /// The text of the string at <paramref name="index"/>, cut after <see cref="MaxMessageBytes"/> (at a whole
    /// character, with a note of what was cut): a script's message may be hundreds of megabytes. Null for a value
    /// that is no string or number.
    /// </summary>
    internal static string? ReadMessage(Lua lua, int index)
    {
        if (lua.Type(index) is not (LuaType.String or LuaType.Number))
        {
            return null;
        }

        var bytes = NativeStrings.Bytes(lua, index);
        if (bytes.Length <= MaxMessageBytes)
        {
            return Encoding.UTF8.GetString(bytes);
        }

        var cut = MaxMessageBytes;
        while (cut > 0 && (bytes[cut] & 0xC0) == 0x80)
        {
            cut--;
        }

        return $"{Encoding.UTF8.GetString(bytes[..cut])}… ({bytes.Length - cut} more bytes)";
    }

    /// <summary>
    /// Reads the list of failures (pairs of message and traceback) on top of the stack, restores the
    /// stack to <paramref name="top"/>, logs all but the first and throws the first.
    /// </summary>
    internal void RaiseFailures(Lua lua, int top, string what)
    {
        var failures = new List<LuaScriptException>();
        var count = lua.Type(-1) == LuaType.Table ? (long)lua.RawLen(-1) : 0;
        for (var i = 1; i <= count; i++)
        {
            string message;
            var traceback = string.Empty;
            if (lua.RawGetInteger(-1, i) == LuaType.Table)
            {
                lua.RawGetInteger(-1, 1);
                message = ReadMessage(lua, -1) ?? "unknown error";
                lua.RawGetInteger(-2, 2);
                traceback = ReadMessage(lua, -1) ?? string.Empty;
                lua.Pop(2);
            }
            else
            {
                message = ReadMessage(lua, -1) ?? "unknown error";
            }

            lua.Pop(1);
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
