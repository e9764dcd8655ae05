using System.Text;
using KeraLua;
using Morrowfenwick.LuaBinding.Native;

namespace Morrowfenwick.LuaBinding;

/// <summary>
/// One Lua 5.4 virtual machine with the binding's sandbox, published classes, C modules, routines and
/// looper. Used from one thread only.
/// </summary>
public sealed partial class LuaState : IDisposable
{
    private const int MultipleResults = -1;

    private static readonly LuaCallName AnyCall = new("a script call");

    private readonly Lua _main;
    private readonly LuaBudget _budget;
    private readonly ILuaScriptLoader _loader;
    private readonly ILuaLog _log;
    private readonly List<string> _searchPaths = [];
    private readonly int _packageRef;
    private readonly int _guardRef;
    private readonly int _runtimeRef;
    private readonly int _handlerRef;
    private readonly DottedPaths _paths = new();
    private readonly int _resolveRef;
    private Lua? _active;
    private bool _disposed;

    public LuaState(ILuaScriptLoader loader, ILuaLog? log = null, LuaStateOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(loader);
        Options = options ?? new LuaStateOptions();
        _budget = new LuaBudget(Options);
        NativeLuaRuntime.EnsureLoaded();
        _loader = loader;
        _log = log ?? SilentLog.Instance;
        _main = new Lua(openLibs: true) { Encoding = Encoding.UTF8 };
        _budget.Install(_main);
        Objects = new ObjectTable(this);
        Delegates = new LuaDelegateConversions();

        _main.GetGlobal("package");
        _packageRef = _main.Ref(LuaRegistry.Index);
        (_guardRef, _runtimeRef) = StartRuntime();
        _handlerRef = RuntimeField("handler");
        _resolveRef = RuntimeField("resolve");
        Objects.CreateSentinelAndCache();
        Routines = new LuaRoutineScheduler(this);
        Looper = new LuaLooper(this);
    }

    /// <summary>The budgets the state's scripts run under.</summary>
    public LuaStateOptions Options { get; }

    /// <summary>Bytes the VM holds now; never more than <see cref="LuaStateOptions.MemoryBudgetBytes"/> for long.</summary>
    public long MemoryUsed => _budget.MemoryUsed;

    internal long MemoryLeft => _budget.MemoryLeft;

    /// <summary>Routines that wait across frames; the host ticks it once per frame.</summary>
    public LuaRoutineScheduler Routines { get; }

    /// <summary>Per-frame, after-frame and physics-step beats raised into the scripts.</summary>
    public LuaLooper Looper { get; }

    /// <summary>Delegate shapes the host hands to scripts as callable values.</summary>
    public LuaDelegateConversions Delegates { get; }

    /// <summary>Folders the loader looks in, in order; also mirrored in <c>package.path</c>.</summary>
    public IReadOnlyList<string> SearchPaths => _searchPaths;

    public bool IsDisposed => _disposed;

    internal ObjectTable Objects { get; }

    internal ILuaLog Log => _log;

    /// <summary>The thread that is calling into the host right now, or the main thread.</summary>
    internal Lua Active => _active ?? _main;

    public void AddSearchPath(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ThrowIfDisposed();
        var full = Path.GetFullPath(folder);
        if (_searchPaths.Contains(full))
        {
            return;
        }

        _searchPaths.Add(full);

        // The library's own table, written raw: a script may have replaced the global or given it metamethods.
        var lua = Active;
        lua.RawGetInteger(LuaRegistry.Index, _packageRef);
        lua.PushString("path");
        lua.PushString(string.Join(';', _searchPaths.Select(p => Path.Combine(p, "?.lua"))));
        lua.RawSet(-3);
        lua.Pop(1);
    }

    /// <summary>Runs the script <paramref name="fileName"/> ("Main", "Game/Net") found by the loader; returns its results.</summary>
    public object?[] DoFile(string fileName)
    {
        ThrowIfDisposed();
        var chunk = FindScript(fileName)
            ?? throw new FileNotFoundException(
                $"Script '{fileName}.lua' was not found in the search paths ({string.Join(", ", _searchPaths)}).",
                fileName + ".lua");
        return RunChunk(chunk.Source, chunk.ChunkName, new LuaCallName("script", fileName));
    }

    /// <summary>Runs script text given by the host; <paramref name="chunkName"/> names it in errors.</summary>
    public object?[] DoString(string source, string chunkName = "=host")
    {
        ArgumentNullException.ThrowIfNull(source);
        ThrowIfDisposed();
        return RunChunk(Encoding.UTF8.GetBytes(source), chunkName, new LuaCallName("script", chunkName.TrimStart('@', '=')));
    }

    /// <summary>
    /// Calls the script function at a dotted path ("Main.Initialize") with one script argument per
    /// element and returns every result, or null (after a warning) when the name holds no function.
    /// </summary>
    public object?[]? CallFunction(string dottedName, params object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(dottedName);
        ArgumentNullException.ThrowIfNull(args);
        ThrowIfDisposed();
        var lua = Active;
        var what = new LuaCallName("script function", dottedName);

        // The walk leaves a table per part of the name below the function, and every argument goes above it.
        EnsureStack(lua, dottedName.AsSpan().Count('.') + args.Length + 8, what);
        var top = lua.GetTop();
        lua.RawGetInteger(LuaRegistry.Index, _handlerRef);
        var found = TryPushPlainPath(lua, dottedName);
        if (found is null)
        {
            lua.SetTop(top + 1);
            lua.RawGetInteger(LuaRegistry.Index, _resolveRef);
            lua.PushString(dottedName);
            CallProtected(lua, top, 1, 1, what);
            found = lua.Type(-1);
        }

        if (found != LuaType.Function)
        {
            lua.SetTop(top);
            LogMissing(dottedName, found.Value);
            return null;
        }

        // The tables walked through stay below the function; the results replace the function and its
        // arguments, and the whole lot goes when the results are collected.
        var function = lua.GetTop();
        foreach (var arg in args)
        {
            PushObject(lua, arg);
        }

        var status = ProtectedCall(lua, args.Length, MultipleResults, top + 1, what);
        if (status != LuaStatus.OK)
        {
            var exception = ErrorFromStack(lua, status, what);
            lua.SetTop(top);
            throw exception;
        }

        return CollectResults(lua, function - 1, top);
    }

    /// <summary>
    /// Looks a dotted path up with raw reads, which cannot raise script errors, and leaves what it finds on
    /// top (nil when a step is missing or not a table), with the tables it went through below it. Gives the
    /// type found, or null when a step is missing from a table with a metatable: only a protected look-up
    /// may run its metamethods.
    /// </summary>
    private LuaType? TryPushPlainPath(Lua lua, string dottedName)
    {
        var cached = _paths.PartsOf(lua, dottedName);
        return TryPushPlainPath(lua, cached, cached is null ? DottedPaths.Split(dottedName) : null);
    }

    private static LuaType? TryPushPlainPath(Lua lua, int[]? cached, string[]? names)
    {
        var count = cached?.Length ?? names!.Length;
        var type = NativeStack.RawGetInteger(lua, (int)LuaRegistry.Index, (long)LuaRegistryIndex.Globals);
        for (var i = 0; i < count; i++)
        {
            if (type != LuaType.Table)
            {
                lua.PushNil();
                return LuaType.Nil;
            }

            if (cached is not null)
            {
                NativeStack.RawGetInteger(lua, (int)LuaRegistry.Index, cached[i]);
            }
            else
            {
                lua.PushString(names![i]);
            }

            type = NativeStack.RawGet(lua, -2);
            if (type == LuaType.Nil && lua.GetMetaTable(-2))
            {
                return null;
            }
        }

        return type;
    }

    private void LogMissing(string dottedName, LuaType found) =>
        _log.Warning(found == LuaType.Nil
            ? $"Lua function '{dottedName}' does not exist."
            : $"Lua function '{dottedName}' does not exist: the name holds a {_main.TypeName(found)} value.");

    /// <summary>The script function at a dotted path, held until released; null when it does not exist.</summary>
    public LuaFunctionRef? GetFunction(string dottedName) =>
        HoldResolved(dottedName, LuaType.Function, static (state, reference) => new LuaFunctionRef(state, reference));

    /// <summary>The global table with that name (dotted paths allowed), held until released; null when absent.</summary>
    public LuaTableRef? GetTable(string dottedName) =>
        HoldResolved(dottedName, LuaType.Table, static (state, reference) => new LuaTableRef(state, reference));

    /// <summary>Resolves a dotted path and holds the value when it is of the wanted type.</summary>
    private T? HoldResolved<T>(string dottedName, LuaType wanted, Func<LuaState, int, T> hold)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(dottedName);
        ThrowIfDisposed();
        var lua = Active;
        var top = lua.GetTop();
        lua.RawGetInteger(LuaRegistry.Index, _handlerRef);
        lua.RawGetInteger(LuaRegistry.Index, _resolveRef);
        lua.PushString(dottedName);
        CallProtected(lua, top, 1, 1, new LuaCallName("the look-up of", dottedName));
        var held = lua.Type(-1) == wanted ? hold(this, lua.Ref(LuaRegistry.Index)) : null;
        lua.SetTop(top);
        return held;
    }

    /// <summary>A new empty script table, held until released.</summary>
    public LuaTableRef NewTable()
    {
        ThrowIfDisposed();
        var lua = Active;
        lua.NewTable();
        return new LuaTableRef(this, lua.Ref(LuaRegistry.Index));
    }

    /// <summary>
    /// Releases the functions of callbacks the host let go of, then runs a full garbage collection; objects no
    /// script holds any more are let go by the binding.
    /// </summary>
    public void CollectGarbage()
    {
        ThrowIfDisposed();
        ReleaseDroppedCallbacks();
        Active.GarbageCollector(LuaGC.Collect, 0);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _main.Close();
        _budget.Dispose();
        Objects.Clear();
        KeepAlive.Clear();
        _callbacks.Clear();
        _droppedCallbacks.Clear();
    }

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    internal LuaChunk? FindScript(string fileName)
    {
        ScriptNames.Validate(fileName);
        return _loader.Load(ScriptNames.Normalize(fileName), _searchPaths);
    }

    private object?[] RunChunk(byte[] source, string chunkName, LuaCallName what)
    {
        var lua = Active;
        var top = lua.GetTop();
        lua.RawGetInteger(LuaRegistry.Index, _handlerRef);
        var status = lua.LoadBuffer(source, chunkName, "t");
        if (status != LuaStatus.OK)
        {
            var message = status == LuaStatus.ErrMem ? _budget.MemoryMessage(what) : ReadMessage(lua, -1) ?? "unknown load error";
            lua.SetTop(top);
            throw new LuaScriptException(message);
        }

        CallProtected(lua, top, 0, MultipleResults, what);
        return CollectResults(lua, top);
    }

    /// <summary>
    /// Calls the function at <paramref name="top"/> + 2 with its arguments above it, using the message
    /// handler at <paramref name="top"/> + 1; on failure restores the stack and throws.
    /// </summary>
    internal void CallProtected(Lua lua, int top, int argumentCount, int resultCount = MultipleResults, LuaCallName? what = null)
    {
        var name = what ?? AnyCall;
        var status = ProtectedCall(lua, argumentCount, resultCount, top + 1, name);
        if (status == LuaStatus.OK)
        {
            return;
        }

        var exception = ErrorFromStack(lua, status, name);
        lua.SetTop(top);
        throw exception;
    }

    /// <summary>
    /// The one way into script code: under the budgets, with the VM free to refuse allocations to the scripts
    /// until the call returns. <paramref name="what"/> names the call in budget errors.
    /// </summary>
    private LuaStatus ProtectedCall(Lua lua, int argumentCount, int resultCount, int handler, LuaCallName what)
    {
        var previous = _budget.BeginCall(what);
        try
        {
            return lua.PCall(argumentCount, resultCount, handler);
        }
        finally
        {
            _budget.EndCall(previous);
        }
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> more values on the stack of <paramref name="lua"/>; a script error
    /// when it cannot grow that far. The VM guarantees only a few free slots to the host.
    /// </summary>
    internal static void EnsureStack(Lua lua, int count, LuaCallName what)
    {
        if (count > 0 && !lua.CheckStack(count))
        {
            throw new LuaScriptException($"{what}: {count} more values do not fit on the script stack");
        }
    }

    internal object?[] CollectResults(Lua lua, int top) => CollectResults(lua, top + 1, top);

    /// <summary>Reads the values above <paramref name="below"/> as results, then cuts the stack back to <paramref name="top"/>.</summary>
    private object?[] CollectResults(Lua lua, int below, int top)
    {
        // Reading a table or function result pushes a copy of it for a moment.
        if (!lua.CheckStack(1))
        {
            lua.SetTop(top);
            throw new LuaScriptException("The results of the script call do not leave room on the script stack to read them.");
        }

        var count = NativeStack.GetTop(lua) - below;
        var results = count == 0 ? [] : new object?[count];
        for (var i = 0; i < count; i++)
        {
            results[i] = ReadObject(lua, below + 1 + i);
        }

        lua.SetTop(top);
        return results;
    }

    internal void PushHandler(Lua lua) => lua.RawGetInteger(LuaRegistry.Index, _handlerRef);

    /// <summary>Pushes the message handler and a function of the binding's runtime, ready for its arguments.</summary>
    internal Lua BeginRuntimeCall(string function, out int top)
    {
        ThrowIfDisposed();
        var lua = Active;
        top = lua.GetTop();
        PushHandler(lua);
        PushRuntimeField(lua, function);
        return lua;
    }

    internal void PushRuntimeField(Lua lua, string name)
    {
        lua.RawGetInteger(LuaRegistry.Index, _runtimeRef);
        lua.PushString(name);
        lua.RawGet(-2);
        lua.Remove(-2);
    }

    private LuaScriptException ErrorFromStack(Lua lua, LuaStatus status, LuaCallName what)
    {
        string message;
        var traceback = string.Empty;
        if (status == LuaStatus.ErrMem)
        {
            // The VM raises memory errors without the message handler, with a fixed message of its own.
            message = _budget.MemoryMessage(what);
        }
        else if (lua.Type(-1) == LuaType.Table)
        {
            lua.RawGetInteger(-1, 1);
            message = ReadMessage(lua, -1) ?? "unknown error";
            lua.RawGetInteger(-2, 2);
            traceback = ReadMessage(lua, -1) ?? string.Empty;
            lua.Pop(2);
        }
        else
        {
            message = ReadMessage(lua, -1) ?? $"script error ({status})";
        }

        return new LuaScriptException(message, traceback, TakeHostException(message));
    }

    private int RuntimeField(string name)
    {
        PushRuntimeField(_main, name);
        return _main.Ref(LuaRegistry.Index);
    }
}
