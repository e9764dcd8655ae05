using System.Diagnostics;

namespace Morrowfenwick.LuaBinding.Tests;

/// <summary>
/// Runs a script in a process of its own (the script runner beside the tests), so that a script that
/// crashes or freezes its host shows as an exit code or a time-out instead of taking the test run down.
/// </summary>
internal static class ChildScript
{
    private static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(60);

    public static async Task<ChildOutcome> RunAsync(string source, params string[] options)
    {
        var folder = Directory.CreateTempSubdirectory("lua-child-").FullName;
        try
        {
            var script = Path.Combine(folder, "hostile.lua");
            File.WriteAllText(script, source);
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Morrowfenwick.LuaScriptRunner.dll"));
            start.ArgumentList.Add(script);
            foreach (var option in options)
            {
                start.ArgumentList.Add(option);
            }

            // No crash dumps or core files from the crashes these runs provoke.
            start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            var timedOut = false;
            using (var limit = new CancellationTokenSource(TimeOut))
            {
                try
                {
                    await process.WaitForExitAsync(limit.Token);
                }
                catch (OperationCanceledException)
                {
                    timedOut = true;
                    process.Kill(entireProcessTree: true);
                    await process.WaitForExitAsync();
                }
            }

            return new ChildOutcome(timedOut ? -1 : process.ExitCode, timedOut, await output, await errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
