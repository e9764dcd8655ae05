/*
 * Runs the scene helpers of the global Utility class on real nodes: colours, activation, pointer
 * hits, pivots and component lookup. Tests that need nodes build a small tree in their own
 * ClientScene, and Square supplies sprites for the pivot test. The global:: prefix is needed
 * because, inside this namespace, plain Utility would resolve to the VarnClient.Utility namespace.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.Tests;

public sealed class UtilitySceneTests
{
    [Fact]
    public void GetColorTakesChannelsFrom0To255()
    {
        Assert.Equal(new Color(1f, 128f / 255f, 0f, 1f), global::Utility.GetColor(255, 128, 0));
    }

    [Fact]
    public void ShowSubsActiveSwitchesOnTheWholeSubtreeAndTheTopParentIsItsRoot()
    {
        using var scene = new ClientScene();
        var root = scene.Host.Scene.Create("Root");
        var middle = scene.Host.Scene.Create("Middle", root);
        var leaf = scene.Host.Scene.Create("Leaf", middle);
        // Each node is switched off by itself, so activating the root alone would leave the two
        // below it inactive.
        foreach (var node in new[] { root, middle, leaf })
        {
            node.SetActive(false);
        }

        global::Utility.ShowSubsActive(root);

        Assert.True(root.ActiveSelf && middle.ActiveSelf && leaf.ActiveInHierarchy);
        Assert.Same(root, global::Utility.GetTopParent(leaf));
    }

    [Fact]
    public void ThePointerIsOverTheUiOnlyWhereAnElementTakesHits()
    {
        using var scene = new ClientScene();
        var canvas = scene.Host.Scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var button = scene.Host.Scene.Create("Button", canvas);
        button.AddComponent<UiRect>();
        button.AddComponent<UiImage>();

        Assert.True(global::Utility.IsPointerOverUIObject(new Vector2(640f, 360f)));
        Assert.False(global::Utility.IsPointerOverUIObject(new Vector2(10f, 10f)));
    }

    [Fact]
    public void ChangeBoundsCenterMovesThePivotToTheMiddleOfTheSpritesWithoutMovingThem()
    {
        using var scene = new ClientScene();
        var parent = scene.Host.Scene.Create("Group");
        parent.Position = new Vector3(10f, 0f, 0f);
        var left = Square(scene, parent, 0f);
        var right = Square(scene, parent, 4f);

        // Equal squares at local x 0 and 4 share a centre at 2, which is 12 in world space. The
        // parent moves there from 10, and each child shifts by -2 locally to keep its world
        // position: left goes from 0 to -2.
        global::Utility.ChangeBoundsCenter(parent);

        Assert.Equal(new Vector3(12f, 0f, 0f), parent.Position);
        Assert.Equal(new Vector3(10f, 0f, 0f), left.Position);
        Assert.Equal(new Vector3(14f, 0f, 0f), right.Position);
        Assert.Equal(new Vector3(-2f, 0f, 0f), left.LocalPosition);
    }

    [Fact]
    public void ComponentHelpersAddFindAndRemoveByObjectPathAndName()
    {
        using var scene = new ClientScene();
        var root = scene.Host.Scene.Create("MainGame");
        var battle = scene.Host.Scene.Create("BattleScene", root);
        var hidden = scene.Host.Scene.Create("Hidden", battle);
        hidden.SetActive(false);
        var first = global::Utility.AddComponent<Camera>(battle);
        var hiddenSprite = global::Utility.AddComponent<SpriteRenderer>(hidden);

        // A second AddComponent returns the camera already there instead of adding another.
        Assert.Same(first, global::Utility.AddComponent<Camera>(battle));
        Assert.Same(first, global::Utility.GetComponent<Camera>("/MainGame/BattleScene"));
        Assert.Same(first, global::Utility.GetComp<Camera>("BattleScene"));
        // The sprite sits on an inactive node, which the search below root must still visit.
        Assert.Same(hiddenSprite, global::Utility.GetSubComp<SpriteRenderer>(root, "Hidden"));

        // Unlike AddComponent, Add replaces: the old camera is destroyed and a new one takes over.
        // The Step below comes before the checks so that the destruction has gone through.
        var replacement = global::Utility.Add<Camera>(battle);
        global::Utility.RemoveSubsComponent<SpriteRenderer>(root);
        scene.Step();

        Assert.True(first.IsDestroyed && hiddenSprite.IsDestroyed);
        Assert.Same(replacement, battle.GetComponent<Camera>());
    }

    /// <summary>
    /// One pixel at one pixel per unit makes a sprite one world unit wide, so bounds can be worked
    /// out by hand; x is local to the parent.
    /// </summary>
    private static Morrowfenwick.Engine.Scene.SceneObject Square(ClientScene scene, Morrowfenwick.Engine.Scene.SceneObject parent, float x)
    {
        var node = scene.Host.Scene.Create("Square", parent);
        node.LocalPosition = new Vector3(x, 0f, 0f);
        node.AddComponent<SpriteRenderer>().Sprite = Sprite.Whole(new Texture("dot", 1, 1, [255, 255, 255, 255]), pixelsPerUnit: 1f);
        return node;
    }
}
