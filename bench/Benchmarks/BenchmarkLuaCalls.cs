using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using KeraLua;
using VarnClient.Manager;
using VarnClient.Utility;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// Calls across the script boundary through the client's host, each beside its raw anchor: a script function
/// called by name through <see cref="Util.CallMethod"/> against a bare <c>pcall</c> of the same function (with
/// two numbers and a result, and with two numbers and two strings and no result, which must allocate nothing),
/// and a published client method called from a script loop against a C function registered on a bare state
/// and called from the same loop.
/// </summary>
/// <remarks>
/// The bare state carries the same time-budget hook as the binding's states (a Lua count hook every
/// <see cref="HookInstructions"/> instructions asking a host clock check), so that the ratios show what the
/// binder costs, not what the hook costs; <c>BenchmarkLuaBudget</c> shows the hook's own cost.
/// </remarks>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class BenchmarkLuaCalls
{
    private const int LoopCalls = 1000;

    /// <summary>The binding's count between two looks at the clock.</summary>
    private const int HookInstructions = 1000;

    private const string BudgetHook = """
        local overtime, count = ...
        local sethook, running, error = debug.sethook, coroutine.running, error
        local every_instruction = setmetatable({}, { __mode = "k" })
        local function hook()
          local co = running()
          if not overtime() then
            if every_instruction[co] then
              every_instruction[co] = nil
              sethook(hook, "", count)
            end
            return
          end
          error("the call ran longer than its time budget", 2)
        end
        sethook(hook, "", count)
        """;

    private const string Script = """
        Main = {}
        function Main.Add(a, b) return a + b end
        function Main.Take(a, b, c, d) end
        function Main.CallPublished(n)
          local r
          for i = 1, n do r = Util.IsNumeric("12345") end
          return r
        end
        function Main.CallRaw(n)
          local r
          for i = 1, n do r = Raw.IsNumeric("12345") end
          return r
        end
        """;

    private readonly LuaFunction _rawIsNumeric = RawIsNumeric;
    private readonly LuaFunction _rawOvertime;
    private readonly long _deadline = long.MaxValue;
    private string _dataFolder = null!;
    private BenchClient _client = null!;
    private LuaManager _manager = null!;
    private Lua _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = Directory.CreateTempSubdirectory("bench-lua-").FullName;
        _client = new BenchClient(writableFolder: _dataFolder);
        Directory.CreateDirectory(Util.DataPath + "scripts");
        File.WriteAllText(Util.DataPath + "scripts/Main.lua", Script);
        _manager = ManagementCenter.GetManager<LuaManager>()!;
        _manager.Initialize();

        _raw = new Lua(openLibs: true) { Encoding = Encoding.UTF8 };
        if (_raw.LoadString(BudgetHook) != LuaStatus.OK)
        {
            throw new InvalidOperationException("The bare state did not take the hook: " + _raw.ToString(-1));
        }

        _raw.PushCFunction(_rawOvertime);
        _raw.PushInteger(HookInstructions);
        if (_raw.PCall(2, 0, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException("The bare state did not start the hook: " + _raw.ToString(-1));
        }

        _raw.NewTable();
        _raw.PushCFunction(_rawIsNumeric);
        _raw.SetField(-2, "IsNumeric");
        _raw.SetGlobal("Raw");
        if (_raw.DoString(Script))
        {
            throw new InvalidOperationException("The bare state did not take the script: " + _raw.ToString(-1));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _raw.Close();
        Directory.Delete(_dataFolder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("script function")]
    public long RawPcall()
    {
        _raw.GetGlobal("Main");
        _raw.GetField(-1, "Add");
        _raw.PushInteger(1);
        _raw.PushInteger(2);
        if (_raw.PCall(2, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException(_raw.ToString(-1));
        }

        var sum = _raw.ToInteger(-1);
        _raw.Pop(2);
        return sum;
    }

    [Benchmark]
    [BenchmarkCategory("script function")]
    public object? UtilCallMethod() => Util.CallMethod("Main", "Add", 1L, 2L)![0];

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("four arguments, no results")]
    public int RawPcallFourArguments()
    {
        _raw.GetGlobal("Main");
        _raw.GetField(-1, "Take");
        _raw.PushInteger(7);
        _raw.PushNumber(0.5);
        _raw.PushString("Login");
        _raw.PushString("ok");
        if (_raw.PCall(4, 0, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException(_raw.ToString(-1));
        }

        _raw.Pop(1);
        return 0;
    }

    [Benchmark]
    [BenchmarkCategory("four arguments, no results")]
    public int UtilCallMethodFourArguments() => Util.CallMethod("Main", "Take", 7L, 0.5, "Login", "ok")!.Length;

    [Benchmark(Baseline = true, OperationsPerInvoke = LoopCalls)]
    [BenchmarkCategory("host method")]
    public bool RawCFunctionFromLoop()
    {
        _raw.GetGlobal("Main");
        _raw.GetField(-1, "CallRaw");
        _raw.PushInteger(LoopCalls);
        if (_raw.PCall(1, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException(_raw.ToString(-1));
        }

        var result = _raw.ToBoolean(-1);
        _raw.Pop(2);
        return result;
    }

    [Benchmark(OperationsPerInvoke = LoopCalls)]
    [BenchmarkCategory("host method")]
    public object? PublishedMethodFromLoop() => _manager.CallFunction("Main.CallPublished", LoopCalls)![0];

    public BenchmarkLuaCalls() => _rawOvertime = RawOvertime;

    /// <summary>The clock check of the binding's budget: no results while time is left.</summary>
    private int RawOvertime(IntPtr state)
    {
        if (Stopwatch.GetTimestamp() <= _deadline)
        {
            return 0;
        }

        Lua.FromIntPtr(state).PushBoolean(true);
        return 1;
    }

    private static int RawIsNumeric(IntPtr state)
    {
        var lua = Lua.FromIntPtr(state);
        lua.PushBoolean(Util.IsNumeric(lua.ToString(1, false)));
        return 1;
    }
}
