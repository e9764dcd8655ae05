using VarnClient.Define;

namespace VarnClient.Logic.Simulation;

/// <summary>
/// A stand-in for the battle presentation: it listens to what the logic announces, answers every request as the
/// view would once its animation is over (<see cref="BattleViewTimings"/>), does for the scripts what they would do
/// (load a scene, enter a dungeon), and ticks the logic once a frame with "LogicUpdate". What it hears and answers
/// is kept as the battle trace. Nothing in it touches a scene object.
/// </summary>
/// <remarks>
/// It keeps the view's rules that the logic relies on: a reply comes on a later frame, except for an appearance of
/// no duration, which is answered in the same call; requests about a character that is not in the view get no
/// reply; a second move or attack of the same character replaces the first, whose reply never comes.
/// </remarks>
public sealed partial class HeadlessBattleView : IDisposable
{
    private readonly BattleViewTimings _timings;
    private readonly Func<double> _clock;
    private readonly double _start;
    private readonly List<ViewEvent> _events = [];
    private readonly List<ViewReply> _pending = [];
    private readonly Dictionary<long, Character> _characters = [];
    private long _sequence;
    private bool _disposed;
    private BattleEventHandlers? _handlers;

    /// <param name="clock">The game time of the frame, such as the engine host's; the trace counts from its value now.</param>
    public HeadlessBattleView(Func<double> clock, BattleViewTimings? timings = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _start = clock();
        _timings = timings ?? new BattleViewTimings();
        Listen();
    }

    /// <summary>Seconds of game time since the view began.</summary>
    public double Time => _clock() - _start;

    /// <summary>Frames the view has ticked.</summary>
    public long Frames { get; private set; }

    /// <summary>The game time of the last event heard or answered.</summary>
    public double LastActivity { get; private set; }

    /// <summary>When false, replies wait in <see cref="Pending"/> until <see cref="Answer"/> sends them.</summary>
    public bool AnswersAutomatically { get; set; } = true;

    /// <summary>The battle trace: everything heard and answered, in order.</summary>
    public IReadOnlyList<ViewEvent> Events => _events;

    /// <summary>The replies still owed, in the order they fall due.</summary>
    public IReadOnlyList<ViewReply> Pending => _pending;

    /// <summary>Characters in the view, by NPC id.</summary>
    public int Characters => _characters.Count;

    /// <summary>Battles that started, attacks played, and enemies that died.</summary>
    public int Battles { get; private set; }

    public int Attacks { get; private set; }

    public int EnemyDeaths { get; private set; }

    /// <summary>One frame: the logic tick with the frame's time, then every reply that has fallen due.</summary>
    public void Tick(float deltaTime)
    {
        Frames++;
        Messenger.Broadcast(EventNames.EvLogicUpdate, deltaTime);
        if (AnswersAutomatically)
        {
            AnswerDue();
        }
    }

    /// <summary>Sends a reply that is owed now, whether or not it has fallen due.</summary>
    public void Answer(ViewReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (_pending.Remove(reply))
        {
            Deliver(reply);
        }
    }

    /// <summary>Adds a line of its own to the trace, such as what the scripts asked for.</summary>
    public void Note(string name, string text) => Record(name, text);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        StopListening();
        _pending.Clear();
        _characters.Clear();
    }

    private void AnswerDue()
    {
        while (_pending.Count > 0 && _pending[0] is var next && next.Due <= Time && next.NotBeforeFrame <= Frames)
        {
            _pending.RemoveAt(0);
            Deliver(next);
        }
    }

    private void Deliver(ViewReply reply)
    {
        if (reply.Continuation is { } continuation)
        {
            Record(reply.Name, reply.Npcid == 0 ? string.Empty : "npc " + reply.Npcid);
            continuation();
            return;
        }

        Record(reply.Name, "#" + reply.EventId);
        Messenger.Broadcast(reply.Name, reply.EventId);
    }

    /// <summary>Owes a reply <paramref name="seconds"/> from now, and never before the next frame.</summary>
    private void Owe(float seconds, string name, long eventId, long npcid = 0, Action? continuation = null)
    {
        var reply = new ViewReply(Time + Math.Max(0f, seconds), Frames + 1, ++_sequence, name, eventId, npcid, continuation);
        var at = _pending.FindIndex(other => other.Due > reply.Due);
        _pending.Insert(at < 0 ? _pending.Count : at, reply);
    }

    /// <summary>Drops what is owed for a character's earlier move or attack, which the new one replaces.</summary>
    private void Forget(string name, long npcid) => _pending.RemoveAll(reply => reply.Name == name && reply.Npcid == npcid);

    private void Record(string name, string text)
    {
        _events.Add(new ViewEvent(Time, name, text));
        LastActivity = Time;
    }

    private sealed record Character(NpcType Side, uint Role);
}
