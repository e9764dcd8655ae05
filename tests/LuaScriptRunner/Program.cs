using System.Globalization;
using Morrowfenwick.LuaBinding;
using Morrowfenwick.LuaScriptRunner;

// Runs one script in a fresh state, the way the client hosts its scripts, and reports how it ended on
// standard output. A script error is an ordinary end (exit code 0); a crash or a hang of the process is
// what the tests that start this program look for, from the outside.
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: Morrowfenwick.LuaScriptRunner SCRIPT [--frames N] [--memory-megabytes N] [--call-milliseconds N]");
    return 2;
}

var frames = 0;
var options = new LuaStateOptions();
for (var i = 1; i + 1 < args.Length; i += 2)
{
    var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    options = args[i] switch
    {
        "--frames" => options,
        "--memory-megabytes" => options with { MemoryBudgetBytes = value * 1024L * 1024L },
        "--call-milliseconds" => options with { CallTimeBudget = TimeSpan.FromMilliseconds(value) },
        _ => throw new ArgumentException($"unknown option {args[i]}"),
    };
    frames = args[i] == "--frames" ? value : frames;
}

var state = new LuaState(new LuaFileLoader(), new ConsoleLog(), options);
state.RegisterAllModules();
ScriptHost.Bind(state);
Report("run", () => string.Join(", ", state.DoString(File.ReadAllText(args[0]), "@" + Path.GetFileName(args[0])).Select(Describe)));
for (var frame = 1; frame <= frames; frame++)
{
    Report($"frame {frame}", () =>
    {
        state.Looper.RaiseFrame(0.1f);
        state.Routines.Resume(0.1f);
        return string.Empty;
    });
}

state.Dispose();
Console.WriteLine("closed");
return 0;

static void Report(string what, Func<string> run)
{
    try
    {
        Console.WriteLine($"{what} ok: {run()}");
    }
    catch (LuaScriptException e)
    {
        Console.WriteLine($"{what} script error: {e.Message}");
    }
}

static string Describe(object? value) => value switch
{
    null => "nil",
    LuaReference reference => reference.GetType().Name,
    IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
    _ => value.ToString() ?? string.Empty,
};
