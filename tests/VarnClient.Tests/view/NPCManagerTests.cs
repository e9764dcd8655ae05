/*
 * Checks how NPCManager keeps views by id and what Current, a bare id, means when its view goes. A
 * started client supplies the manager, and Probe stands for a view that is not a RoleView, so the
 * bookkeeping can be tested without a character or a pool.
 */
using Morrowfenwick.TestSupport;
using VarnClient.Logic;
using VarnClient.Manager;
using VarnClient.View;

namespace VarnClient.Tests.View;

public sealed class NPCManagerTests : IDisposable
{
    private readonly ClientScene _scene = ClientScene.Started();

    public void Dispose() => _scene.Dispose();

    private static NPCManager Npcs => BaseBehaviour.GetManager<NPCManager>()!;

    [Fact]
    public void AnIdKeepsItsFirstViewAndTheChosenOneIsFoundThroughCurrent()
    {
        var first = new Probe();
        Npcs.AddNpc(3, first);
        // A second view under a taken id is ignored; the first one stays and the list does not
        // grow.
        Npcs.AddNpc(3, new Probe());
        Npcs.Current = 3;

        Assert.Same(first, Npcs.GetNpc(3));
        Assert.Same(first, Npcs.GetCurrentNpc());
        Assert.Single(Npcs.Npcs);
        Npcs.RemoveNpc(3);
        Assert.Null(Npcs.GetCurrentNpc());
        // Removal leaves the chosen id as it was, so a caller has to expect a null view while
        // Current is still set.
        Assert.Equal(3L, Npcs.Current);
    }

    [Fact]
    public void RemovingAViewOfAnotherKindOnlyTakesItsIdOut()
    {
        var other = new Probe();
        Npcs.AddNpc(4, other);

        // The id goes although the view is no RoleView, but the view is not disposed, so that
        // stays with its owner. The next call, for an absent id, changes nothing.
        Npcs.RemoveNpc<RoleView>(4);
        Npcs.RemoveNpc<RoleView>(5);

        Assert.Empty(Npcs.Npcs);
        Assert.False(other.Disposed);
    }

    private sealed class Probe : INPCView
    {
        public bool Disposed { get; private set; }

        public void OnAwake()
        {
        }

        public void OnUpdate()
        {
        }

        public void OnDispose() => Disposed = true;
    }
}
