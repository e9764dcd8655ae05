using System.Collections;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Routines;

/// <summary>
/// A sequence of steps that runs across frames on the main thread. Each step ends by yielding what to
/// wait for: null or <see cref="Wait.NextFrame"/>, <see cref="Wait.Seconds"/>, <see cref="Wait.EndOfFrame"/>,
/// <see cref="Wait.Frames"/>, an <see cref="AsyncOperation"/>, another routine, or a nested enumerator.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public Component Owner { get; }

    /// <summary>Finished, stopped, or ended by an error.</summary>
    public bool IsDone { get; private set; }

    public bool WasStopped { get; private set; }

    internal WaitKind Waiting { get; set; }

    /// <summary>The frame in which the routine last yielded; it resumes in a later frame at the earliest.</summary>
    internal long YieldFrame { get; set; }

    internal double ResumeAtTime { get; set; }

    internal long ResumeAtFrame { get; set; }

    internal AsyncOperation? WaitingFor { get; set; }

    internal Routine? WaitingForRoutine { get; set; }

    internal IEnumerator Current => _stack.Peek();

    internal int Depth => _stack.Count;

    internal void Push(IEnumerator nested) => _stack.Push(nested);

    internal void Pop() => _stack.Pop();

    internal void Finish(bool stopped)
    {
        IsDone = true;
        WasStopped = stopped;
        _stack.Clear();
        WaitingFor = null;
        WaitingForRoutine = null;
    }
}
