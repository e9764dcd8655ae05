using System.Collections.Concurrent;
using System.Diagnostics;

namespace Morrowfenwick.EndToEnd.Tests;

/// <summary>The game run as a child process, its log lines kept with the moment each arrived; killed by its id.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<(DateTime At, string Line)> _lines = new();

    public GameProcess(string game, IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(game);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        _process = new Process { StartInfo = start };
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.Start();
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    public bool HasExited => _process.HasExited;

    public IReadOnlyList<string> Lines => [.. _lines.Select(l => l.Line)];

    /// <summary>When the first line holding the text arrived, if one has.</summary>
    public DateTime? FirstTime(string text)
    {
        foreach (var (at, line) in _lines)
        {
            if (line.Contains(text, StringComparison.Ordinal))
            {
                return at;
            }
        }

        return null;
    }

    /// <summary>Ends the game at once, as a power cut or a killed task would.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }
    }

    public Task WaitForExitAsync() => _process.WaitForExitAsync();

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private void Keep(string? line)
    {
        if (line is not null)
        {
            _lines.Enqueue((DateTime.UtcNow, line));
        }
    }
}
