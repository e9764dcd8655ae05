using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Component;
using VarnClient.Logic;
using VarnClient.Logic.Simulation;
using VarnClient.Tests.Data;

namespace VarnClient.Tests.Logic;

/// <summary>
/// A running client on the headless host with a battle logic layer and the stand-in view the battle runner uses,
/// over the shipped design data (changed where a test says). Frames step with a fixed time; what the logic logs is
/// kept with the game time at which it came, and the console stays quiet.
/// </summary>
internal sealed class LogicScene : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly ClientScene _client;
    private readonly DataFolder _data;
    private readonly QuietConsole _quiet = new();
    private readonly GameTimeLog _log;
    private bool _disposed;

    public LogicScene(int seed = 1, Action<DataFolder>? data = null, BattleViewTimings? timings = null)
    {
        _client = new ClientScene();
        _client.AddEntry();
        _data = DataFolder.WithShippedData();
        data?.Invoke(_data);
        Config = DataFolder.LoadedConfig();
        Simulation = new BattleSimulation(_client.Host, Config, seed, timings);
        _log = new GameTimeLog(Simulation.View);
    }

    public EngineHost Host => _client.Host;

    public ConfigManager Config { get; }

    public BattleSimulation Simulation { get; }

    public HeadlessBattleView View => Simulation.View;

    public LogicRegistry Logic => Simulation.Logic.logic;

    /// <summary>What was logged, with the game time of each line.</summary>
    public IReadOnlyList<(double Time, LogEntry Entry)> Log => _log.Lines;

    /// <summary>The game time of the first line logged that contains <paramref name="text"/>, or none.</summary>
    public double? LoggedAt(string text, int occurrence = 1) =>
        _log.Lines.Where(line => line.Entry.Message.Contains(text, StringComparison.Ordinal)).Select(line => (double?)line.Time).Skip(occurrence - 1).FirstOrDefault();

    /// <summary>The trace lines named <paramref name="name"/>.</summary>
    public List<ViewEvent> Heard(string name) => [.. View.Events.Where(e => e.Name == name)];

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    public void RunFor(double seconds) => Step((int)Math.Ceiling(seconds / Frame));

    /// <summary>Steps until the condition holds, for at most <paramref name="seconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 120) => Host.RunUntil(condition, (int)Math.Ceiling(seconds / Frame), Frame);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Simulation.Dispose();
        CTimer.Create().ClearAllTimer();
        _data.Dispose();
        _client.Dispose();
        _log.Dispose();
        _quiet.Dispose();
    }

    /// <summary>Keeps the log's lines with the game time of the stand-in view.</summary>
    private sealed class GameTimeLog : ILogSink, IDisposable
    {
        private readonly HeadlessBattleView _view;
        private readonly List<(double, LogEntry)> _lines = [];

        public GameTimeLog(HeadlessBattleView view)
        {
            _view = view;
            Morrowfenwick.Engine.Diagnostics.Log.AddSink(this);
        }

        public IReadOnlyList<(double Time, LogEntry Entry)> Lines => _lines;

        public void Write(in LogEntry entry) => _lines.Add((_view.Time, entry));

        public void Dispose() => Morrowfenwick.Engine.Diagnostics.Log.RemoveSink(this);
    }
}
