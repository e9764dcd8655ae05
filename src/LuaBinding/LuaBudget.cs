using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;
using Morrowfenwick.LuaBinding.Native;

namespace Morrowfenwick.LuaBinding;

/// <summary>
/// The memory and time budgets of one state. The VM allocates through the budget's allocator, and a count
/// hook on every script thread asks the budget whether the host's current call has run out of time.
/// </summary>
/// <remarks>
/// An allocation past the budget is refused only while script code runs under a protected call of the host's
/// with no host member on the native stack above it, so that the VM's error unwinds through native frames
/// alone. Inside host members and host code the budget may be overdrawn for a moment: the host never raises
/// script errors. The counters live in native memory because the allocator and the clock check, which the VM
/// calls very often, should touch no managed object.
/// </remarks>
internal sealed unsafe class LuaBudget : IDisposable
{
    /// <summary>How many VM instructions run between two looks at the clock.</summary>
    public const int HookInstructions = 1000;

    private const int FirstUpvalue = (int)LuaRegistry.Index - 1;

    private readonly long _ticks;
    private Cell* _cell;
    private int _depth;
    private LuaCallName _what = new("script code");

    public LuaBudget(LuaStateOptions options)
    {
        options.Validate();
        MemoryBudgetBytes = options.MemoryBudgetBytes;
        CallTimeBudget = options.CallTimeBudget;

        // A budget of days is as good as none; the cap keeps the deadline from overflowing.
        _ticks = (long)Math.Min(options.CallTimeBudget.TotalSeconds * Stopwatch.Frequency, long.MaxValue / 4);
        _cell = (Cell*)NativeMemory.AllocZeroed((nuint)sizeof(Cell));
        _cell->Limit = options.MemoryBudgetBytes;
        _cell->Deadline = long.MaxValue;
    }

    public long MemoryBudgetBytes { get; }

    public TimeSpan CallTimeBudget { get; }

    /// <summary>What the VM holds now, as its allocator has counted it.</summary>
    public long MemoryUsed => _cell->Used;

    public long MemoryLeft => Math.Max(0, _cell->Limit - _cell->Used);

    public string OverrunMessage =>
        $"{_what} ran longer than its time budget of {Milliseconds(CallTimeBudget)} ms";

    public string MemoryMessage(LuaCallName what) =>
        $"{what} ran out of memory: the scripts may hold at most {MemoryBudgetBytes / (1024 * 1024)} MB";

    /// <summary>Makes the state allocate through the budget, counting what it already holds.</summary>
    public void Install(Lua lua)
    {
        var held = ((long)lua.GarbageCollector(LuaGC.Count, 0) * 1024) + lua.GarbageCollector(LuaGC.Countb, 0);
        _cell->Used = held;
        NativeLuaRuntime.SetAllocator(lua.Handle, (IntPtr)(delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*>)&Allocate, (IntPtr)_cell);
    }

    /// <summary>Pushes the native clock check: no results while time is left, <c>true</c> once it has run out.</summary>
    public void PushTimeCheck(Lua lua) =>
        NativeLuaRuntime.PushNativeClosure(lua.Handle, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&CheckTime, (IntPtr)_cell);

    /// <summary>A protected call of the host's begins; the outermost one starts the clock. Returns what <see cref="EndCall"/> restores.</summary>
    public int BeginCall(LuaCallName what)
    {
        if (_depth++ == 0)
        {
            Start(what);
        }

        var previous = _cell->MayFail;
        _cell->MayFail = 1;
        return previous;
    }

    public void EndCall(int previous)
    {
        _cell->MayFail = previous;
        if (--_depth == 0)
        {
            _cell->Deadline = long.MaxValue;
            _cell->Exceeded = 0;
        }
    }

    /// <summary>A host member starts running: the VM may not fail allocations until <see cref="EndHostCode"/>.</summary>
    public int BeginHostCode()
    {
        var previous = _cell->MayFail;
        _cell->MayFail = 0;
        return previous;
    }

    public void EndHostCode(int previous) => _cell->MayFail = previous;

    /// <summary>
    /// The runtime moves on to the next unit of work of the host's call (one routine, one listener), which
    /// gets a budget of its own. Ignored in nested calls, so that no script can lengthen the call it is in.
    /// </summary>
    public void Restart(LuaCallName what)
    {
        if (_depth == 1)
        {
            Start(what);
        }
    }

    public void Dispose()
    {
        if (_cell != null)
        {
            NativeMemory.Free(_cell);
            _cell = null;
        }
    }

    private static string Milliseconds(TimeSpan span) =>
        Math.Round(span.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void* Allocate(void* data, void* block, nuint oldSize, nuint newSize)
    {
        var cell = (Cell*)data;

        // Without a block the old size tells the kind of object, not a size.
        var held = block == null ? 0 : (long)oldSize;
        if (newSize == 0)
        {
            NativeMemory.Free(block);
            cell->Used -= held;
            return null;
        }

        var growth = (long)newSize - held;
        if (growth > 0 && cell->MayFail != 0 && cell->Used + growth > cell->Limit)
        {
            return null;
        }

        var moved = NativeMemory.Realloc(block, newSize);
        if (moved != null)
        {
            cell->Used += growth;
        }

        return moved;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CheckTime(IntPtr state)
    {
        var cell = (Cell*)NativeLuaRuntime.ToUserData(state, FirstUpvalue);
        if (cell->Exceeded == 0)
        {
            if (Stopwatch.GetTimestamp() <= cell->Deadline)
            {
                return 0;
            }

            cell->Exceeded = 1;
        }

        NativeLuaRuntime.PushBoolean(state, true);
        return 1;
    }

    private void Start(LuaCallName what)
    {
        _what = what;
        _cell->Exceeded = 0;
        _cell->Deadline = Stopwatch.GetTimestamp() + _ticks;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Cell
    {
        public long Deadline;
        public long Used;
        public long Limit;
        public int MayFail;
        public int Exceeded;
    }
}
