using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using KeraLua;
using Morrowfenwick.LuaBinding;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// What the script budgets cost: the same script work in a state of the binding (counting allocator, count hook
/// on every thread) beside a bare state without either. Arithmetic shows the hook, which makes the VM step
/// through its slow path on every instruction; tables and strings show the allocator as well.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class BenchmarkLuaBudget
{
    private const string Script = """
        Work = {}
        function Work.Sum(n)
          local x = 0
          for i = 1, n do x = x + i end
          return x
        end
        function Work.Tables(n)
          local t = {}
          for i = 1, n do t[i] = { i, tostring(i) } end
          return #t
        end
        """;

    private const int Steps = 100_000;

    private LuaState _budgeted = null!;
    private Lua _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _budgeted = new LuaState(new LuaFileLoader());
        _budgeted.DoString(Script);
        _bare = new Lua(openLibs: true) { Encoding = Encoding.UTF8 };
        if (_bare.DoString(Script))
        {
            throw new InvalidOperationException("The bare state did not take the script: " + _bare.ToString(-1));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _budgeted.Dispose();
        _bare.Close();
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("arithmetic")]
    public long BareSum() => CallBare("Sum");

    [Benchmark]
    [BenchmarkCategory("arithmetic")]
    public object? BudgetedSum() => _budgeted.CallFunction("Work.Sum", Steps)![0];

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("tables and strings")]
    public long BareTables() => CallBare("Tables");

    [Benchmark]
    [BenchmarkCategory("tables and strings")]
    public object? BudgetedTables() => _budgeted.CallFunction("Work.Tables", Steps)![0];

    private long CallBare(string function)
    {
        _bare.GetGlobal("Work");
        _bare.GetField(-1, function);
        _bare.PushInteger(Steps);
        if (_bare.PCall(1, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException(_bare.ToString(-1));
        }

        var result = _bare.ToInteger(-1);
        _bare.Pop(2);
        return result;
    }
}
