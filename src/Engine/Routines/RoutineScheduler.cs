/*
 * Drives each routine by calling MoveNext on the enumerator at the top of its stack until a step
 * yields something to wait for. Start adds the routine to the running list and advances it at
 * once; Suspend then records the wait, and the two resume passes, one for frames and one for the
 * end of the frame, ask IsReady whether it is over. Stopping marks a routine done and leaves it in
 * the list, which is swept at the end of a pass. All timing is read from the shared FrameTime.
 */
using System.Collections;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Routines;

/// <summary>
/// Runs the routines of one host. A routine runs its first step at once when started; later steps run
/// in the routine phase of the frame (after the frame hooks) or, for <see cref="Wait.EndOfFrame"/>, after
/// drawing. A routine stops with its component, and when its object goes inactive.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly FrameTime _time;
    private readonly List<Routine> _running = [];

    internal RoutineScheduler(FrameTime time)
    {
        _time = time;
    }

    /// <summary>
    /// Finished routines are counted until the next resume pass sweeps them out.
    /// </summary>
    public int Count => _running.Count;

    public Routine Start(Component owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(steps);
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            throw new InvalidOperationException(
                $"A routine cannot start on {owner.GetType().Name} of '{owner.Owner.Path}': the object is inactive or destroyed.");
        }

        var routine = new Routine(owner, steps);
        // Listed before its first step, so StopAll finds the routine even when that step calls it.
        // A routine that ends in its first step stays listed until the next sweep.
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!routine.IsDone)
        {
            // Marking is enough: the list may be in the middle of a pass, and removing an entry
            // here would shift the indexes that pass relies on.
            routine.Finish(stopped: true);
        }
    }

    public void StopAll(Component owner)
    {
        foreach (var routine in _running)
        {
            if (routine.Owner == owner && !routine.IsDone)
            {
                routine.Finish(stopped: true);
            }
        }
    }

    internal void ResumeFrame() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        // Routines started by a step in this pass are appended past this count. Start has already
        // run their first step, so they wait for a later pass.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _running[i];
            if (routine.IsDone)
            {
                continue;
            }

            // Activity is checked when a pass reaches the routine, so an object switched off and
            // on again between two passes does not end its routines here. Disabling just the
            // component does not either.
            if (!routine.Owner.Owner.ActiveInHierarchy || routine.Owner.IsDestroyed)
            {
                routine.Finish(stopped: true);
                continue;
            }

            if (IsReady(routine, endOfFrame))
            {
                Advance(routine);
            }
        }

        // Swept after the loop so that indexes stay valid while steps run.
        _running.RemoveAll(static r => r.IsDone);
    }

    private bool IsReady(Routine routine, bool endOfFrame)
    {
        // Tested before the frame check below, because this wait may end in the very frame it was
        // yielded in.
        if (routine.Waiting == WaitKind.EndOfFrame)
        {
            return endOfFrame;
        }

        // The end-of-frame pass resumes no other kind of wait. A routine that yielded in frame 10
        // is refused while the count is 10, so even a wait of zero seconds lasts until frame 11.
        if (endOfFrame || _time.FrameCount <= routine.YieldFrame)
        {
            return false;
        }

        return routine.Waiting switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => _time.Time >= routine.ResumeAtTime,
            WaitKind.UnscaledSeconds => _time.UnscaledTime >= routine.ResumeAtTime,
            WaitKind.Frames => _time.FrameCount >= routine.ResumeAtFrame,
            WaitKind.Operation => routine.WaitingFor!.IsDone,
            WaitKind.Routine => routine.WaitingForRoutine!.IsDone,
            _ => true,
        };
    }

    private void Advance(Routine routine)
    {
        // Loops because entering or leaving a nested enumerator takes no frame: the routine goes
        // on until a step yields a real wait or the outermost enumerator ends.
        while (true)
        {
            bool moved;
            try
            {
                moved = routine.Current.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"A routine of {routine.Owner.GetType().Name} on '{routine.Owner.Owner.Path}' failed: {e}");
                // A failure in a nested enumerator ends the whole routine; the outer ones do not
                // see the exception. Waiters are not advanced from here but find it done in
                // IsReady.
                routine.Finish(stopped: false);
                return;
            }

            // Finish has emptied the stack by then, so reading Current below would throw.
            if (routine.IsDone)
            {
                // The step stopped its own routine.
                return;
            }

            if (!moved)
            {
                // The nested enumerator is done; the one that yielded it continues in the same
                // frame.
                routine.Pop();
                if (routine.Depth == 0)
                {
                    routine.Finish(stopped: false);
                    ResumeWaitersOf(routine);
                    return;
                }

                continue;
            }

            if (routine.Current.Current is IEnumerator nested)
            {
                routine.Push(nested);
                continue;
            }

            Suspend(routine, routine.Current.Current);
            return;
        }
    }

    /// <summary>A routine that waits for another goes on in the same frame the other one ends.</summary>
    private void ResumeWaitersOf(Routine finished)
    {
        // By index over the routines running now, not a copy: routines that finish one after another would copy
        // the whole list each time. Routines started meanwhile go on the end and are not looked at.
        var count = _running.Count;
        for (var i = 0; i < count && i < _running.Count; i++)
        {
            var waiter = _running[i];
            // The frame check leaves out a waiter that yielded in this same frame; IsReady picks
            // it up in a later one.
            if (!waiter.IsDone && waiter.Waiting == WaitKind.Routine && waiter.WaitingForRoutine == finished
                && waiter.YieldFrame < _time.FrameCount)
            {
                Advance(waiter);
            }
        }
    }

    private void Suspend(Routine routine, object? yielded)
    {
        routine.YieldFrame = _time.FrameCount;
        // Dropped first so that a routine does not hold on to the operation or routine of its
        // previous wait.
        routine.WaitingFor = null;
        routine.WaitingForRoutine = null;
        switch (yielded)
        {
            case null:
                routine.Waiting = WaitKind.NextFrame;
                break;
            case WaitInstruction wait:
                routine.Waiting = wait.Kind;
                // Turned into an absolute time on the matching clock: a wait of 2 seconds yielded
                // at time 5 resumes once the clock reads 7 or more.
                routine.ResumeAtTime = wait.Kind switch
                {
                    WaitKind.Seconds => _time.Time + wait.Amount,
                    WaitKind.UnscaledSeconds => _time.UnscaledTime + wait.Amount,
                    _ => 0,
                };
                // Set for all instructions but read for the Frames kind alone: 3 frames yielded in
                // frame 10 gives 13.
                routine.ResumeAtFrame = _time.FrameCount + (long)wait.Amount;
                break;
            case AsyncOperation operation:
                routine.Waiting = WaitKind.Operation;
                routine.WaitingFor = operation;
                break;
            case Routine other:
                routine.Waiting = WaitKind.Routine;
                routine.WaitingForRoutine = other;
                break;
            default:
                Log.Warning($"A routine on '{routine.Owner.Owner.Path}' yielded {yielded.GetType().Name}, which is not a wait; it resumes next frame.");
                routine.Waiting = WaitKind.NextFrame;
                break;
        }
    }
}
