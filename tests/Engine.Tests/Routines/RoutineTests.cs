/*
 * Checks when routines resume, by running them on an otherwise empty component and stepping the
 * host in frames of 0.1 s. Routines write to the shared journal or to captured variables, often
 * with the frame count at which they woke, and the tests compare that with the expected frame.
 * StartRoutine runs a routine up to its first yield at once, so anything before that yield happens
 * at frame 0.
 */
using System.Collections;
using Morrowfenwick.Engine.Routines;
using Morrowfenwick.Engine.Tests.Scene;

namespace Morrowfenwick.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly EngineHost _host = new();
    private readonly RoutineHost _owner;
    private readonly List<string> _journal = [];

    public RoutineTests()
    {
        _owner = _host.Scene.Create("Owner").AddComponent<RoutineHost>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FirstStepRunsAtOnceAndNullResumesNextFrame()
    {
        _owner.StartRoutine(Steps());
        Assert.Equal(["1"], _journal);
        _host.Step(Frame);
        Assert.Equal(["1", "2@1"], _journal);
        _host.Step(Frame);
        Assert.Equal(["1", "2@1", "3@2"], _journal);

        IEnumerator Steps()
        {
            _journal.Add("1");
            yield return null;
            _journal.Add($"2@{_host.Time.FrameCount}");
            yield return Wait.NextFrame;
            _journal.Add($"3@{_host.Time.FrameCount}");
        }
    }

    /// <summary>
    /// At full speed 0.25 s is passed on the third frame, at 0.3 s. At half speed a frame counts
    /// 0.05 s, so it takes five. A wait of zero still gives up the current frame and resumes on the
    /// first one stepped.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, 3)]
    [InlineData(0.25f, 0.5f, 5)]
    [InlineData(0f, 1f, 1)]
    public void SecondsAreGameTimeAndFollowTheTimeScale(float seconds, float timeScale, int expectedFrames)
    {
        _host.Time.TimeScale = timeScale;
        // Stays at -1 if the routine never resumes, which matches none of the expected frames.
        var resumedAt = -1L;
        _owner.StartRoutine(Steps());
        _host.RunFrames(10, Frame);
        Assert.Equal(expectedFrames, resumedAt);

        IEnumerator Steps()
        {
            yield return Wait.Seconds(seconds);
            resumedAt = _host.Time.FrameCount;
        }
    }

    [Fact]
    public void EndOfFrameResumesAfterTheFrameHooksOfTheSameFrame()
    {
        var frameHook = _host.Scene.Create("Probe").AddComponent<HookRecorder>();
        frameHook.Journal = _journal;
        frameHook.Label = "hook";
        // Leaves the journal with nothing but what the routine and the one stepped frame write.
        // RecordPhysics stays off, so physics steps do not appear between the hooks.
        _journal.Clear();
        _owner.StartRoutine(Steps());
        _host.Step(Frame);
        Assert.Equal(["wait", "hook:first", "hook:frame", "hook:after", "end@1"], _journal);

        IEnumerator Steps()
        {
            _journal.Add("wait");
            yield return Wait.EndOfFrame;
            _journal.Add($"end@{_host.Time.FrameCount}");
        }
    }

    [Fact]
    public void AsyncOperationResumesTheRoutineOnceDone()
    {
        var operation = new AsyncOperation();
        var done = false;
        _owner.StartRoutine(Steps());
        _host.RunFrames(3, Frame);
        Assert.False(done);
        // Completing comes between frames; the routine is expected to have gone on once the next
        // step is over.
        operation.Complete();
        _host.Step(Frame);
        Assert.True(done);

        IEnumerator Steps()
        {
            yield return operation;
            done = true;
        }
    }

    [Fact]
    public void NestedRoutinesAndFramesWaitInOrder()
    {
        _owner.StartRoutine(Outer());
        _host.RunFrames(6, Frame);
        // Inner wakes on frame 3, and Outer goes on in that same frame. Later then starts at once,
        // yields on frame 3, resumes on 4 and ends on 5, where Outer continues without losing a
        // frame. The sixth frame is spare.
        Assert.Equal(["inner@3", "outer@3", "after-routine@5"], _journal);

        IEnumerator Outer()
        {
            yield return Inner();
            _journal.Add($"outer@{_host.Time.FrameCount}");
            yield return _owner.StartRoutine(Later());
            _journal.Add($"after-routine@{_host.Time.FrameCount}");
        }

        IEnumerator Inner()
        {
            yield return Wait.Frames(3);
            _journal.Add($"inner@{_host.Time.FrameCount}");
        }

        IEnumerator Later()
        {
            yield return null;
            yield return null;
        }
    }

    [Fact]
    public void StoppedOrDeactivatedRoutinesDoNotResume()
    {
        // The first step has already run by the time the routine is stopped, which is why each
        // label is in the journal once and not missing.
        var stopped = _owner.StartRoutine(Count("stopped"));
        _owner.StopRoutine(stopped);
        var other = _host.Scene.Create("Other").AddComponent<RoutineHost>();
        other.StartRoutine(Count("deactivated"));
        other.Owner.SetActive(false);
        _host.RunFrames(3, Frame);
        Assert.Equal(["stopped", "deactivated"], _journal);
        Assert.True(stopped.WasStopped);

        IEnumerator Count(string label)
        {
            while (true)
            {
                _journal.Add(label);
                yield return null;
            }
        }
    }

    [Fact]
    public void SharedWaitInstructionServesManyRoutines()
    {
        // The instruction must hold no progress of its own. Waiter a starts at frame 0 and wakes
        // at 2, b starts after frame 1 and wakes at 3; a shared elapsed time would wake b too
        // early.
        var tenth = Wait.Seconds(0.2f);
        _owner.StartRoutine(Waiter("a", tenth));
        _host.Step(Frame);
        _owner.StartRoutine(Waiter("b", tenth));
        _host.RunFrames(4, Frame);
        Assert.Equal(["a@2", "b@3"], _journal);

        IEnumerator Waiter(string label, WaitInstruction wait)
        {
            yield return wait;
            _journal.Add($"{label}@{_host.Time.FrameCount}");
        }
    }
}
