/*
 * Checks which components the scene visits for its per-frame, after-frame and physics hooks, as
 * counted in that order by HookVisits. A component is counted for the hooks its type overrides,
 * and a hook marked as forwarding counts only if its target is overridden. The nested types cover
 * those cases. Other tests follow components as they are deactivated, disabled and brought back,
 * checking both the counts and the order in which hooks run.
 */
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Tests.Scene;

public sealed class HookVisitTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Forwarding overrides all three hooks yet counts for none, because its targets are still the
    /// empty ones. SealedTicking overrides nothing itself but inherits Ticking's Tick, so it counts
    /// for the frame hook.
    /// </summary>
    public static TheoryData<Type, int, int, int> Types => new()
    {
        { typeof(Idle), 0, 0, 0 },
        { typeof(HookRecorder), 1, 1, 1 },
        { typeof(Forwarding), 0, 0, 0 },
        { typeof(Ticking), 1, 0, 0 },
        { typeof(Late), 0, 1, 0 },
        { typeof(SealedTicking), 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void OnlyTheHooksATypeOverridesAreVisitedForwardersByWhatTheyForwardTo(Type type, int frame, int afterFrame, int physics)
    {
        var node = _host.Scene.Create("Probe");
        node.AddComponent((Component)Activator.CreateInstance(type)!);

        // Read without stepping: the counts are already right once the component is added.
        Assert.Equal((frame, afterFrame, physics), _host.Scene.HookVisits);
    }

    [Fact]
    public void AForwardedTickRunsThroughTheForwarder()
    {
        var ticking = new Ticking { Journal = _journal };
        _host.Scene.Create("Probe").AddComponent(ticking);

        _host.Step(1f / 60f);

        Assert.Equal(["tick"], _journal);
    }

    [Fact]
    public void ParkedComponentsLeaveTheVisitsAtTheEndOfTheFrameAndComeBackWhenActiveAgain()
    {
        var nodes = Enumerable.Range(0, 3).Select(i => _host.Scene.Create("N" + i)).ToList();
        foreach (var (node, i) in nodes.Select((n, i) => (n, i)))
        {
            node.AddComponent(new HookRecorder { Journal = _journal, Label = "n" + i });
        }

        _host.Step(1f / 60f);
        nodes[1].SetActive(false);
        nodes[2].SetActive(false);
        // Deactivating does not shrink the visits at once; the two nodes are dropped in the course
        // of the next step.
        Assert.Equal((3, 3, 3), _host.Scene.HookVisits);
        _host.Step(1f / 60f);
        Assert.Equal((1, 1, 1), _host.Scene.HookVisits);

        // Node 2 comes back before node 1, and node 1 is switched off and on again. Returning
        // components go to the end in the order they came back, so the hooks run n0, n2, n1, and
        // the extra switching must not enter n1 twice.
        nodes[2].SetActive(true);
        nodes[1].SetActive(true);
        nodes[1].SetActive(false);
        nodes[1].SetActive(true);
        // Drops what the first frames and the switching wrote, leaving just the hooks of the next
        // frame.
        _journal.Clear();
        _host.Step(1f / 60f);

        Assert.Equal((3, 3, 3), _host.Scene.HookVisits);
        Assert.Equal(["n0:frame", "n2:frame", "n1:frame", "n0:after", "n2:after", "n1:after"], _journal);
    }

    [Fact]
    public void ADisabledComponentLeavesTheVisitsAndAnEnabledOneComesBackOnce()
    {
        var recorder = new HookRecorder { Journal = _journal };
        _host.Scene.Create("Probe").AddComponent(recorder);
        _host.Step(1f / 60f);

        recorder.Enabled = false;
        _host.Step(1f / 60f);
        Assert.Equal((0, 0, 0), _host.Scene.HookVisits);

        // No step runs between these switches, so the count of 1 shows that returning takes effect
        // at once and is not doubled by a repeat.
        recorder.Enabled = true;
        recorder.Enabled = false;
        recorder.Enabled = true;
        Assert.Equal((1, 1, 1), _host.Scene.HookVisits);
    }

    private sealed class Idle : Component
    {
    }

    /// <summary>A base whose hooks only forward, as a game's own component base does.</summary>
    private class Forwarding : Component
    {
        public List<string> Journal { get; set; } = [];

        protected virtual void Tick()
        {
        }

        protected virtual void LateTick()
        {
        }

        protected virtual void Step()
        {
        }

        /// <summary>
        /// The attribute names the method whose override decides whether the hook is visited. The
        /// hook is sealed, so a derived type can change what it does only through that method, and
        /// the named target stays the right one to look at.
        /// </summary>
        [HookForwardsTo(nameof(Tick))]
        protected internal sealed override void OnFrame() => Tick();

        [HookForwardsTo(nameof(LateTick))]
        protected internal sealed override void OnAfterFrame() => LateTick();

        [HookForwardsTo(nameof(Step))]
        protected internal sealed override void OnPhysicsStep() => Step();
    }

    /// <summary>
    /// Left open for SealedTicking, which needs an inherited override to test.
    /// </summary>
    private class Ticking : Forwarding
    {
        protected override void Tick() => Journal.Add("tick");
    }

    private sealed class SealedTicking : Ticking
    {
    }

    private sealed class Late : Forwarding
    {
        protected override void LateTick() => Journal.Add("late");
    }
}
