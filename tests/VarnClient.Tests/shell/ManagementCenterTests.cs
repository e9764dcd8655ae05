/*
 * Checks that ManagementCenter, which hands out the manager object and the entry component through
 * static members, stops returning either once it is destroyed.
 */
namespace VarnClient.Tests;

public sealed class ManagementCenterTests
{
    [Fact]
    public void TheManagerObjectIsLookedUpAgainOnceTheCachedOneIsDestroyed()
    {
        using var scene = new ClientScene();
        // Reading null first also shows that a failed lookup is not remembered, since the object
        // tagged next is found.
        Assert.Null(ManagementCenter.managerObject);

        var first = Tagged(scene, "First");
        Assert.Same(first, ManagementCenter.managerObject);

        first.Destroy();
        // The step lets the destruction take effect before the next lookup.
        scene.Step();
        var second = Tagged(scene, "Second");
        Assert.Same(second, ManagementCenter.managerObject);
    }

    [Fact]
    public void ADestroyedEntryComponentIsNoLongerReturned()
    {
        using var scene = new ClientScene();
        var main = scene.AddEntry();
        Assert.Same(main, ManagementCenter.main);

        main.Owner.Destroy();
        scene.Step();

        Assert.Null(ManagementCenter.main);
    }

    private static Morrowfenwick.Engine.Scene.SceneObject Tagged(ClientScene scene, string name)
    {
        var node = scene.Host.Scene.Create(name);
        node.Tag = ManagementCenter.ManagerTag;
        return node;
    }
}
