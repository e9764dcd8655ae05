/*
 * Checks what disposing an EngineHost does to its scene objects and to the static
 * EngineHost.Current, and how a host normalises the folders it is given. The tests make their own
 * hosts instead of sharing one, because disposal and the order of construction are what they
 * measure. Hook order is read from _journal, which the HookRecorder components fill with entries
 * such as "first:disabled".
 */
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Tests.Scene;

public sealed class HostDisposalTests
{
    private readonly List<string> _journal = [];

    [Fact]
    public void DisposingAHostDestroysEveryObjectTheLastRootFirstWithTheirHooks()
    {
        var host = new EngineHost();
        var first = host.Scene.Create("First");
        first.AddComponent(new HookRecorder { Journal = _journal, Label = "first" });
        var second = host.Scene.Create("Second");
        second.AddComponent(new HookRecorder { Journal = _journal, Label = "second" });
        host.Scene.Create("Child", second).AddComponent(new HookRecorder { Journal = _journal, Label = "child" });
        // Leaves a delayed destroy pending with five seconds to go. No step follows, so the
        // journal shows that disposal neither waits for the delay nor destroys the object twice.
        first.Destroy(5f);
        // Drops the created and enabled entries, so that only the hooks run by disposal are
        // compared.
        _journal.Clear();

        host.Dispose();

        // Second is the later root, so its whole subtree goes before First. Within the subtree
        // both disabled hooks run before either destroyed hook, parent ahead of child.
        Assert.Equal(
            ["second:disabled", "child:disabled", "second:destroyed", "child:destroyed", "first:disabled", "first:destroyed"],
            _journal);
        Assert.True(first.IsDestroyed && second.IsDestroyed);
        Assert.Equal(0, host.Scene.ObjectCount);
    }

    [Fact]
    public void ADisposedHostIsNeverCurrentAndLeavesAnotherCurrentHostAlone()
    {
        var first = new EngineHost();
        var second = new EngineHost();
        // Constructing a host makes it current, so the newer one has replaced the first.
        Assert.Same(second, EngineHost.Current);

        first.Dispose();
        Assert.Same(second, EngineHost.Current);

        second.Dispose();
        Assert.Null(EngineHost.Current);
        Assert.Throws<ObjectDisposedException>(() => second.Step(1f / 60f));
    }

    [Fact]
    public void DestroyedHooksOfADisposingHostSeeItAsCurrent()
    {
        var host = new EngineHost();
        EngineHost? seen = null;
        // Captures Current at the moment the hook runs, which a check after Dispose could not see.
        host.Scene.Create("Probe").AddComponent(new HookRecorder { Journal = _journal, OnDestroyedAction = () => seen = EngineHost.Current });

        host.Dispose();

        Assert.Same(host, seen);
        Assert.Null(EngineHost.Current);
    }

    [Fact]
    public void TheHostsFoldersAreFullWithoutAClosingSeparatorAndTheWritableOneDefaultsToTheApplicationsOwn()
    {
        using var plain = new EngineHost(new EngineHostOptions { ApplicationFolder = "/opt/game/" });
        Assert.Equal(("/opt/game", "/opt/game"), (plain.ApplicationFolder, plain.WritableFolder));

        // The ".." is resolved as well: "/home/player/game/../saves/" becomes
        // "/home/player/saves".
        using var given = new EngineHost(new EngineHostOptions { ApplicationFolder = "/opt/game", WritableFolder = "/home/player/game/../saves/" });
        Assert.Equal(("/opt/game", "/home/player/saves"), (given.ApplicationFolder, given.WritableFolder));
    }

    [Fact]
    public void AnObjectHandedToAnotherParentWhileItGoesIsDestroyedOnceWhenThatParentGoesToo()
    {
        var host = new EngineHost();
        var keeper = host.Scene.Create("Pool");
        var container = host.Scene.Create("Battle");
        var handedBack = host.Scene.Create("Role", container);
        // Battle is the later root and goes first. Its child moves to Pool in the middle of that,
        // and Pool is destroyed next with the child under it.
        handedBack.AddComponent(new ParentOnDestroyed { Keeper = keeper });

        host.Dispose();

        Assert.True(handedBack.IsDestroyed && keeper.IsDestroyed && container.IsDestroyed);
        Assert.Equal(0, host.Scene.ObjectCount);
    }

    /// <summary>Gives its object back to a keeper when it is destroyed, as a pooled view hands its object back to its pool.</summary>
    private sealed class ParentOnDestroyed : Component
    {
        public SceneObject? Keeper { get; init; }

        protected internal override void OnDestroyed() => Owner.SetParent(Keeper, keepWorldPlacement: false);
    }
}
