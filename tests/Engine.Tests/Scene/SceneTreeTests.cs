/*
 * Covers the scene tree: finding objects by path, tag and instance id, the order of siblings,
 * placement relative to parents, and layer names and masks. The tests build small trees in a fresh
 * host and read them back through the scene or the objects themselves. Destruction takes effect
 * during a step, so the test that removes siblings steps the host before it looks at the lists.
 */
using System.Numerics;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Tests.Scene;

public sealed class SceneTreeTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The leading slash is optional, the first name must be that of a root, and an empty path
    /// finds nothing. Panel is switched off before the search, so its row shows that paths reach
    /// inactive objects, unlike tags.
    /// </summary>
    [Theory]
    [InlineData("/MainGame/UICanvas", "UICanvas")]
    [InlineData("MainGame/UICanvas", "UICanvas")]
    [InlineData("/MainGame", "MainGame")]
    [InlineData("/MainGame/UICanvas/Panel", "Panel")]
    [InlineData("/MainGame/Missing", null)]
    [InlineData("/Other/UICanvas", null)]
    [InlineData("", null)]
    public void PathsAreFoundFromTheRoots(string path, string? expected)
    {
        var main = _host.Scene.Create("MainGame");
        var canvas = _host.Scene.Create("UICanvas", main);
        _host.Scene.Create("Panel", canvas).SetActive(false);
        Assert.Equal(expected, _host.Scene.Find(path)?.Name);
    }

    [Fact]
    public void PathsNameEveryAncestor()
    {
        var panel = _host.Scene.Create("Panel", _host.Scene.Create("UICanvas", _host.Scene.Create("MainGame")));
        Assert.Equal("/MainGame/UICanvas/Panel", panel.Path);
        // A search from an object is relative to it, so the root's own name is left out of the
        // path.
        Assert.Same(panel, panel.Root.Find("UICanvas/Panel"));
    }

    [Fact]
    public void TagsFindActiveObjectsOnlyAndFollowRetagging()
    {
        var first = _host.Scene.Create("First");
        first.Tag = "GameManager";
        var second = _host.Scene.Create("Second");
        second.Tag = "GameManager";
        Assert.Same(first, _host.Scene.FindWithTag("GameManager"));

        // First keeps its tag but is passed over while inactive, so the search moves on to Second.
        first.SetActive(false);
        Assert.Same(second, _host.Scene.FindWithTag("GameManager"));

        second.Tag = "Other";
        Assert.Null(_host.Scene.FindWithTag("GameManager"));
        Assert.Equal([second], _host.Scene.FindAllWithTag("Other"));
    }

    [Fact]
    public void SiblingsDestroyedTogetherLeaveTheOthersInOrderEverywhere()
    {
        var parent = _host.Scene.Create("Parent");
        // Eight children, six more roots and Parent itself make 15 objects.
        var children = Enumerable.Range(0, 8).Select(i => _host.Scene.Create("C" + i, parent)).ToList();
        var roots = Enumerable.Range(0, 6).Select(i => _host.Scene.Create("R" + i)).ToList();
        foreach (var node in children.Concat(roots))
        {
            node.Tag = "Enemy";
        }

        // Marks C0, C2, C4, C6, R0 and R3, so one step must take several neighbours out of the
        // same lists without upsetting the order of the rest.
        foreach (var node in children.Where((_, i) => i % 2 == 0).Concat(roots.Where((_, i) => i % 3 == 0)))
        {
            node.Destroy();
        }

        _host.Step(1f / 60f);

        Assert.Equal(["C1", "C3", "C5", "C7"], parent.Children.Select(c => c.Name));
        Assert.Equal(["Parent", "R1", "R2", "R4", "R5"], _host.Scene.Roots.Select(r => r.Name));
        Assert.Equal(["C1", "C3", "C5", "C7", "R1", "R2", "R4", "R5"], _host.Scene.FindAllWithTag("Enemy").Select(n => n.Name));
        // Indexes close up after the removal: C5 now follows C1 and C3, and R4 follows Parent, R1
        // and R2.
        Assert.Equal(2, children[5].SiblingIndex);
        Assert.Equal(3, roots[4].SiblingIndex);
        Assert.Null(parent.FindChild("C2"));
        Assert.Null(children[0].Parent);
        // Moving C7 to the front shifts the others back by one, while R5 joins its new parent at
        // the end.
        children[7].SiblingIndex = 0;
        roots[5].SetParent(parent);
        Assert.Equal(["C7", "C1", "C3", "C5", "R5"], parent.Children.Select(c => c.Name));
        Assert.Equal(["Parent", "R1", "R2", "R4"], _host.Scene.Roots.Select(r => r.Name));
        // 15 objects less the six destroyed; changing parents does not alter the count.
        Assert.Equal(9, _host.Scene.ObjectCount);
    }

    [Fact]
    public void InstanceIdsAreUniqueAndFindTheirObject()
    {
        var a = _host.Scene.Create("A");
        var b = _host.Scene.Create("B");
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.Same(b, _host.Scene.FindByInstanceId(b.InstanceId));
    }

    [Fact]
    public void WorldPlacementComposesParentPositionRotationAndScale()
    {
        var parent = _host.Scene.Create("Parent");
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalAngle = 90f;
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var child = _host.Scene.Create("Child", parent);
        child.LocalPosition = new Vector3(1f, 0f, 0f);

        // The parent's scale turns (1, 0, 0) into (2, 0, 0), its 90 degree turn makes that (0, 2,
        // 0), and its position adds 10 to x.
        AssertNear(new Vector3(10f, 2f, 0f), child.Position);
        Assert.Equal(90f, child.Angle, 3);

        // Setting the world position runs the same steps backwards: less the parent's position it
        // is (0, -4, 0), turned back (-4, 0, 0), and divided by the scale (-2, 0, 0).
        child.Position = new Vector3(10f, -4f, 0f);
        AssertNear(new Vector3(-2f, 0f, 0f), child.LocalPosition);
    }

    [Fact]
    public void ReparentingKeepsWorldOrLocalPlacementAsAsked()
    {
        var anchor = _host.Scene.Create("Anchor");
        anchor.LocalPosition = new Vector3(5f, 5f, 0f);
        var kept = _host.Scene.Create("KeptWorld");
        kept.LocalPosition = new Vector3(1f, 1f, 0f);
        var local = _host.Scene.Create("KeptLocal");
        local.LocalPosition = new Vector3(1f, 1f, 0f);

        // Keeping the world placement rewrites the local position as (1, 1) less (5, 5), or (-4,
        // -4). Without it the local (1, 1) stays and the object moves to (6, 6).
        kept.SetParent(anchor, keepWorldPlacement: true);
        local.SetParent(anchor, keepWorldPlacement: false);

        AssertNear(new Vector3(1f, 1f, 0f), kept.Position);
        AssertNear(new Vector3(-4f, -4f, 0f), kept.LocalPosition);
        AssertNear(new Vector3(6f, 6f, 0f), local.Position);
        Assert.Equal(2, anchor.Children.Count);
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendant()
    {
        var parent = _host.Scene.Create("Parent");
        var child = _host.Scene.Create("Child", parent);
        // Accepting this would close a loop in which neither object has a root.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void LayersHaveNamesAndIndexes()
    {
        Assert.Equal(5, Layers.IndexOf("UI"));
        Assert.Equal("Default", Layers.NameOf(0));
        Assert.Equal(-1, Layers.IndexOf("NoSuchLayer"));
        // A mask has one bit for each named layer: bits 5 and 8 give 32 + 256 = 288.
        Assert.Equal((1 << 5) | (1 << 8), Layers.Mask("UI", "Effect"));
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because turning by 90 degrees in floating point
    /// rarely gives exact zeros.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
}
