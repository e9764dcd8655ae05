using System.Collections;
using Morrowfenwick.Engine.Routines;
using VarnClient.Component;
using VarnClient.Utility;

namespace VarnClient.Logic;

public sealed partial class LogicRegistry
{
    private readonly List<TimerInfo> _timers = [];
    private readonly List<Routine> _routines = [];

    /// <summary>Timers of this layer that have not fired yet.</summary>
    public int PendingTimers => _timers.Count;

    /// <summary>Runs <paramref name="then"/> once, <paramref name="seconds"/> of game time from now, on the timer service.</summary>
    internal void After(float seconds, Action then)
    {
        ArgumentNullException.ThrowIfNull(then);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        TimerInfo? timer = null;
        timer = timerMgr.AddTimer(seconds, 0f, _ =>
        {
            _timers.Remove(timer!);
            then();
        }, null, runNow: false);
        _timers.Add(timer);
    }

    /// <summary>Starts a routine on the entry component, as the client's routines run; it stops when the layer goes.</summary>
    internal void StartRoutine(IEnumerator steps)
    {
        _routines.RemoveAll(static routine => routine.IsDone);
        var routine = Util.StartCoroutine(steps);
        if (!routine.IsDone)
        {
            _routines.Add(routine);
        }
    }

    /// <summary>Stops what the layer still has running: its timers never fire and its routines never resume.</summary>
    internal void Close()
    {
        foreach (var timer in _timers)
        {
            timerMgr.RemoveTimer(timer);
        }

        _timers.Clear();
        foreach (var routine in _routines)
        {
            if (!routine.IsDone)
            {
                routine.Owner.StopRoutine(routine);
            }
        }

        _routines.Clear();
    }
}
