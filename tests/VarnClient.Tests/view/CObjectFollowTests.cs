/*
 * Checks how CObjectFollow moves scene objects with the camera, or the camera with a role, once a
 * frame. xUnit builds the class anew for each test, so the constructor gives each one a fresh
 * scene, an empty list of relations and one tagged main camera. A test adds named relations,
 * places the camera, steps the scene and then reads positions or the follows list.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using VarnClient.Component;

namespace VarnClient.Tests.View;

public sealed class CObjectFollowTests : IDisposable
{
    private readonly ClientScene _scene = new();
    private readonly CObjectFollow _follow;
    private readonly SceneObject _camera;

    public CObjectFollowTests()
    {
        _follow = _scene.Host.Scene.Create("MainGame").AddComponent<CObjectFollow>();
        _camera = _scene.Host.Scene.Create("Main Camera");
        // The tag matters: tests that pass null as the camera rely on it to have their relation
        // bound to this object.
        _camera.Tag = Tags.MainCamera;
        _camera.AddComponent<Camera>();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ABackgroundLayerTakesItsShareOfTheCamerasX()
    {
        var far = Node("Far", new Vector3(5f, 3f, 1f));
        _follow.AddItem("Far", FollowType.ObjectFollowCamera, 0.2f, null, far);

        _camera.Position = new Vector3(10f, 4f, -10f);
        _scene.Step();

        // Only X follows the camera: 10 × 0.2 = 2, while Y and Z stay at the layer's own 3 and 1.
        Assert.Equal(new Vector3(2f, 3f, 1f), far.Position);
    }

    [Fact]
    public void ACameraKeepsTheRolesXAndZButItsOwnY()
    {
        var hero = Node("Hero", new Vector3(7f, -1f, 2f));
        _follow.AddItem("Hero", FollowType.CameraFollowRole, 0.9f, _camera, hero);
        _camera.Position = new Vector3(0f, 4f, -10f);

        _scene.Step();

        // The share of 0.9 plays no part here: the camera lands on the role's full X of 7.
        Assert.Equal(new Vector3(7f, 4f, 2f), _camera.Position);
    }

    [Fact]
    public void ANameTakenKeepsTheFirstRelationAndRemovingAnAbsentNameChangesNothing()
    {
        var (first, second) = (Node("A", Vector3.Zero), Node("B", Vector3.Zero));
        _follow.AddItem("Layer", FollowType.ObjectFollowCamera, 0.5f, null, first);
        // The same name with another share and target, so the assertions can tell which of the two
        // relations was kept.
        _follow.AddItem("Layer", FollowType.ObjectFollowCamera, 0.1f, null, second);
        _follow.RemoveItem("Nothing");

        var relation = Assert.Single(_follow.follows);
        Assert.Same(first, relation.followTarget);
        Assert.Same(_camera, relation.cameraTarget);
        Assert.Equal(0.5f, relation.offset_x);
    }

    [Fact]
    public void RelationsWhoseObjectsAreGoneAreSkippedAndRemovedByName()
    {
        var gone = Node("Gone", Vector3.Zero);
        var near = Node("Near", Vector3.Zero);
        _follow.AddItem("Gone", FollowType.ObjectFollowCamera, 0.5f, null, gone);
        _follow.AddItem("Near", FollowType.ObjectFollowCamera, 0.5f, null, near);
        gone.Destroy();
        _camera.Position = new Vector3(4f, 0f, 0f);

        _scene.Step(2);
        _follow.RemoveItem("Near");

        // Near still moves to 4 × 0.5 = 2 although the destroyed object's relation comes before it
        // in the list. That dead relation also stays listed until its own name is removed.
        Assert.Equal(2f, near.Position.X);
        Assert.Equal(["Gone"], _follow.follows.Select(f => f.itemName));
    }

    private SceneObject Node(string name, Vector3 position)
    {
        var node = _scene.Host.Scene.Create(name);
        node.Position = position;
        return node;
    }
}
