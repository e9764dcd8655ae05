/*
 * Pins down the order in which component hooks run while a host is stepped, and the moment at
 * which creation, enabling and destruction take effect. The tests attach a HookRecorder, usually
 * through Add, advance the host with Step or RunFrames, and compare the entries in _journal.
 * Created and enabled hooks run as soon as a component joins an active object, while the first
 * frame hook waits for a step and destruction for the end of one. xUnit makes a new instance for
 * each test, so the host and the journal start fresh.
 */
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Tests.Scene;

public sealed class LifeCycleTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void HooksRunInLifeOrderAcrossFrames()
    {
        var node = _host.Scene.Create("A");
        Add(node, "a").RecordPhysics = true;
        Assert.Equal(["a:created", "a:enabled"], _journal);

        // Each step of 0.02 seconds gives one physics entry ahead of the frame hook; "a:first"
        // appears in the first step alone.
        _host.Step(0.02f);
        _host.Step(0.02f);
        // Destroy only marks the object. The third step adds disabled and destroyed but no
        // physics, frame or after entry, so a marked object gets no ordinary hooks while it waits.
        node.Destroy();
        _host.Step(0.02f);

        Assert.Equal(
        [
            "a:created", "a:enabled",
            "a:first", "a:physics", "a:frame", "a:after",
            "a:physics", "a:frame", "a:after",
            "a:disabled", "a:destroyed",
        ], _journal);
        Assert.True(node.IsDestroyed);
        Assert.Null(_host.Scene.Find("/A"));
    }

    [Fact]
    public void EveryDestroyedComponentTellsItGoesEvenIfItWasNeverCreated()
    {
        var shown = _host.Scene.Create("Shown").AddComponent<Morrowfenwick.Engine.Ui.UiButton>();
        var hidden = _host.Scene.Create("Hidden");
        // Must come before the component is added: in an inactive object the toggle's created hook
        // is held back, which makes it the never created case.
        hidden.SetActive(false);
        var never = hidden.AddComponent<Morrowfenwick.Engine.Ui.UiToggle>();
        var gone = new List<string>();
        shown.Retired += component => gone.Add(component.Owner.Name);
        never.Retired += component => gone.Add(component.Owner.Name);
        shown.Clicked.AddListener(() => { });
        never.ValueChanged.AddListener(_ => { });

        // One component goes with its whole object and the other alone, so both ways of
        // destruction must raise Retired.
        shown.Owner.Destroy();
        never.Destroy();
        _host.Step(0.02f);

        // Sorted by name, so the test does not depend on which of the two goes first.
        Assert.Equal(["Hidden", "Shown"], gone.Order());
        Assert.Equal(0, shown.Clicked.ListenerCount);
        Assert.Equal(0, never.ValueChanged.ListenerCount);
    }

    [Fact]
    public void ObjectCreatedDuringAFrameStartsOnTheNextFrame()
    {
        var spawner = Add(_host.Scene.Create("Spawner"), "s");
        spawner.OnFrameAction = self =>
        {
            // Clears itself before spawning, or the second step would create another Child.
            self.OnFrameAction = null;
            Add(_host.Scene.Create("Child"), "c");
        };

        _host.Step(1f / 60f);
        // The child's created and enabled hooks run inside the spawner's frame hook, but its
        // first, frame and after hooks are left for the next step.
        Assert.Equal(["s:created", "s:enabled", "s:first", "s:frame", "c:created", "c:enabled", "s:after"], _journal);

        _journal.Clear();
        _host.Step(1f / 60f);
        Assert.Equal(["c:first", "s:frame", "c:frame", "s:after", "c:after"], _journal);
    }

    [Fact]
    public void ObjectDestroyedDuringAFrameGetsNoMoreHooksAndGoesAtItsEnd()
    {
        var victim = Add(_host.Scene.Create("Victim"), "v");
        // The killer is added second, so its frame hook runs after the victim's within the same
        // step.
        Add(_host.Scene.Create("Killer"), "k").OnFrameAction = _ => victim.Owner.Destroy();
        _host.Step(1f / 60f);

        // The victim ran its frame hook before the killer did; its after-frame hook is skipped.
        Assert.Contains("v:frame", _journal);
        Assert.DoesNotContain("v:after", _journal);
        // The prefix "v:d" picks out disabled and destroyed and leaves the victim's other entries
        // aside.
        Assert.Equal(["v:disabled", "v:destroyed"], _journal.Where(e => e.StartsWith("v:d", StringComparison.Ordinal)));
        Assert.True(victim.IsDestroyed);
    }

    [Fact]
    public void DisabledParentHoldsBackItsChildrenUntilSwitchedOn()
    {
        var parent = _host.Scene.Create("Parent");
        parent.SetActive(false);
        var child = _host.Scene.Create("Child", parent);
        Add(child, "c");
        _host.Step(1f / 60f);
        Assert.Empty(_journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        _host.Step(1f / 60f);
        Assert.Equal(["c:created", "c:enabled", "c:first", "c:frame", "c:after"], _journal);

        _journal.Clear();
        parent.SetActive(false);
        _host.Step(1f / 60f);
        Assert.Equal(["c:disabled"], _journal);
    }

    [Fact]
    public void DisabledComponentSkipsFramesAndStartsWhenFirstEnabled()
    {
        // A disabled component in an active object is still created at once; only enabling and the
        // frame hooks wait. An inactive object holds back the created hook too.
        var recorder = new HookRecorder { Journal = _journal, Label = "x", Enabled = false };
        _host.Scene.Create("X").AddComponent(recorder);
        _host.Step(1f / 60f);
        Assert.Equal(["x:created"], _journal);

        recorder.Enabled = true;
        _host.Step(1f / 60f);
        Assert.Equal(["x:created", "x:enabled", "x:first", "x:frame", "x:after"], _journal);
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        var node = _host.Scene.Create("Later");
        node.Destroy(0.5f);
        // 29 frames of 1/60 come to about 0.483 seconds, short of 0.5. Two more reach about 0.517,
        // which leaves room for rounding that exactly 30 frames would not.
        _host.RunFrames(29, 1f / 60f);
        Assert.False(node.IsDestroyed);
        _host.RunFrames(2, 1f / 60f);
        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void DestroyingAParentDestroysItsSubtree()
    {
        var parent = _host.Scene.Create("P");
        var child = _host.Scene.Create("C", parent);
        Add(child, "c");
        parent.Destroy();
        _host.Step(1f / 60f);
        Assert.True(child.IsDestroyed);
        Assert.Contains("c:destroyed", _journal);
        Assert.Equal(0, _host.Scene.ObjectCount);
    }

    [Fact]
    public void AThrowingHookIsLoggedWithThePathAndTheFrameGoesOn()
    {
        using var expected = ExpectedLog.Error("'/Root/Bad'");
        var parent = _host.Scene.Create("Root");
        Add(_host.Scene.Create("Bad", parent), "bad").OnFrameAction = _ => throw new InvalidOperationException("boom");
        // Added after the throwing object, so its entries show that the exception did not cut the
        // frame short.
        Add(_host.Scene.Create("Good"), "good");
        _host.Step(1f / 60f);

        Assert.Contains("good:frame", _journal);
        Assert.Contains("good:after", _journal);
        Assert.Contains("boom", Assert.Single(expected.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void RemovedComponentIsDestroyedAloneAtTheEndOfTheFrame()
    {
        var node = _host.Scene.Create("N");
        var recorder = Add(node, "r");
        recorder.Destroy();
        // Still attached until the step ends, although it is already marked.
        Assert.Same(recorder, node.GetComponent<HookRecorder>());
        _host.Step(1f / 60f);
        Assert.Null(node.GetComponent<HookRecorder>());
        Assert.False(node.IsDestroyed);
        Assert.Equal(["r:created", "r:enabled", "r:disabled", "r:destroyed"], _journal);
    }

    /// <summary>
    /// Attaches a recorder that writes to the shared journal and returns it for further set-up. On
    /// an active object the created and enabled entries are already written by then, so settings
    /// made on the result come too late for those two hooks.
    /// </summary>
    private HookRecorder Add(SceneObject node, string label)
    {
        var recorder = new HookRecorder { Journal = _journal, Label = label };
        node.AddComponent(recorder);
        return recorder;
    }
}
