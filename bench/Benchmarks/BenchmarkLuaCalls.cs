using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using KeraLua;
using VarnClient.Manager;
using VarnClient.Utility;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// Calls across the script boundary through the client's host, each beside its raw anchor: a script function
/// called by name through <see cref="Util.CallMethod"/> against a bare <c>pcall</c> of the same function, and a
/// published client method called from a script loop against a C function registered on a bare state and
/// called from the same loop.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class BenchmarkLuaCalls
{
    private const int LoopCalls = 1000;

    private const string Script = """
        Main = {}
        function Main.Add(a, b) return a + b end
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

    private static int RawIsNumeric(IntPtr state)
    {
        var lua = Lua.FromIntPtr(state);
        lua.PushBoolean(Util.IsNumeric(lua.ToString(1, false)));
        return 1;
    }
}
