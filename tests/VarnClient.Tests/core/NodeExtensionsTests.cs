/*
 * Covers the node helpers on a small tree built for each test: finding children and peers by path,
 * clearing children and setting layers. Several lookups run both as extension methods and through
 * the global Utility class, and both routes must return the same object.
 */
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using VarnClient.Extensions;

namespace VarnClient.Tests;

public sealed class NodeExtensionsTests
{
    [Fact]
    public void ChildrenAndTheirComponentsAreFoundByPath()
    {
        using var scene = new ClientScene();
        var panel = scene.Host.Scene.Create("Panel");
        var title = scene.Host.Scene.Create("Title", scene.Host.Scene.Create("Header", panel));
        var sprite = title.AddComponent<SpriteRenderer>();
        // Left null on purpose: the extension calls on it must return null rather than throw.
        SceneObject? nothing = null;

        Assert.Same(title, panel.GetChild("Header/Title"));
        Assert.Same(sprite, panel.GetChild<SpriteRenderer>("Header/Title"));
        Assert.Same(title, global::Utility.Child(panel, "Header/Title"));
        Assert.Same(sprite, global::Utility.Get<SpriteRenderer>(panel, "Header/Title"));
        Assert.Null(panel.GetChild("Header/Missing"));
        // The path resolves, but Title carries no Camera; a missing component reads as null just
        // as a missing node does.
        Assert.Null(panel.GetChild<Camera>("Header/Title"));
        Assert.Null(nothing.GetChild("Header"));
        Assert.Null(nothing.GetChild<SpriteRenderer>("Header/Title"));
    }

    [Fact]
    public void APeerIsFoundBelowTheParentOrAmongTheRoots()
    {
        using var scene = new ClientScene();
        var panel = scene.Host.Scene.Create("Panel");
        var left = scene.Host.Scene.Create("Left", panel);
        var right = scene.Host.Scene.Create("Right", panel);
        var other = scene.Host.Scene.Create("Other");

        Assert.Same(right, left.GetPeer("Right"));
        Assert.Same(right, global::Utility.Peer(left, "Right"));
        // Panel has no parent, so its peers are looked up among the scene's root nodes.
        Assert.Same(other, panel.GetPeer("Other"));
    }

    [Fact]
    public void ClearChildDestroysTheChildrenFromTheLastToTheFirst()
    {
        using var scene = new ClientScene();
        var list = scene.Host.Scene.Create("List");
        var order = new List<string>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            // The three probes share one list, so it records the order of destruction across the
            // siblings.
            scene.Host.Scene.Create(name, list).AddComponent<DestroyProbe>().Destroyed = order;
        }

        list.ClearChild();
        global::Utility.ClearChild(null);
        scene.Step();

        Assert.Equal(["c", "b", "a"], order);
        Assert.Empty(list.Children);
    }

    [Fact]
    public void SetLayerReachesEveryDescendantInactiveOnesIncluded()
    {
        using var scene = new ClientScene();
        var root = scene.Host.Scene.Create("Root");
        var hidden = scene.Host.Scene.Create("Hidden", root);
        // Switched off in the middle of the chain, so a walk over active nodes alone would miss
        // both this node and Deep.
        hidden.SetActive(false);
        var deep = scene.Host.Scene.Create("Deep", hidden);

        root.SetLayer("UI");

        Assert.All(new[] { root, hidden, deep }, node => Assert.Equal(Layers.Ui, node.Layer));
        Assert.Throws<ArgumentException>(() => root.SetLayer("NoSuchLayer"));
    }

    private sealed class DestroyProbe : GameBehaviour
    {
        public List<string> Destroyed { get; set; } = [];

        protected override void OnDestroyMe() => Destroyed.Add(Owner.Name);
    }
}
