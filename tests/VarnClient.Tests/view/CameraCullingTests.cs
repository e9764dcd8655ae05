/*
 * Checks that world-canvas markers are shown and animated only while the main camera sees them.
 * Marker builds a marker with a CullingRegister, which enters it in the static
 * CameraCulling.targets, and a CameraCulling component on the eye object decides from there what
 * is visible. The tests step the scene between changes, because visibility is brought up to date
 * by frames and not by the calls themselves. The lists are static, so one test also checks that a
 * new engine starts with none of the old entries.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;
using VarnClient.View;

namespace VarnClient.Tests.View;

/// <summary>Markers on a world canvas, culled by a camera of size 5 on a 1280×720 screen (it sees x within ±8.9).</summary>
public sealed class CameraCullingTests : IDisposable
{
    private readonly ClientScene _scene = ClientScene.Started();
    private readonly SceneObject _eye;

    public CameraCullingTests()
    {
        _eye = _scene.Host.Scene.Create("Main Camera");
        _eye.Tag = Tags.MainCamera;
        _eye.AddComponent<Camera>();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void AMarkerShowsAndPlaysOnlyWhileTheCameraSeesIt()
    {
        _eye.AddComponent<CameraCulling>();
        var (near, nearTween) = Marker(new Vector3(2f, 0f, 0f));
        var (far, _) = Marker(new Vector3(20f, 0f, 0f));

        _scene.Step();
        // Taken as a snapshot before the camera moves, because the same images and tween change
        // state in the next step.
        var first = (near.Enabled, far.Enabled, nearTween.tweeners.Count);
        // With the eye at 20 the view runs from about 11.1 to 28.9, so the marker at 2 drops out
        // and the one at 20 comes in.
        _eye.Position = new Vector3(20f, 0f, 0f);
        _scene.Step();

        Assert.Equal((true, false, 1), first);
        Assert.False(near.Enabled);
        Assert.True(far.Enabled);
        Assert.Empty(nearTween.tweeners);
        // A culled marker stays registered; only its image and its tween are switched off.
        Assert.Equal(2, CameraCulling.targets.Count);
        Assert.Equal(2, CameraCulling.cullingPoints!.Length);
    }

    [Fact]
    public void AMarkerStaysHiddenUntilACameraHasBuiltItsSpheresAndLeavesWhenDestroyed()
    {
        var (marker, _) = Marker(Vector3.Zero);
        // Three frames without a CameraCulling component: the marker has had time to register, yet
        // stays hidden.
        _scene.Step(3);
        var beforeCamera = marker.Enabled;

        _eye.AddComponent<CameraCulling>();
        _scene.Step();
        var withCamera = marker.Enabled;
        marker.Owner.Destroy();
        _scene.Step(2);

        Assert.False(beforeCamera);
        Assert.True(withCamera);
        Assert.Empty(CameraCulling.targets);
        // The culling points must be an empty array and not null, since Assert.Empty fails on
        // null.
        Assert.Empty(CameraCulling.cullingPoints!);
    }

    [Fact]
    public void InDebugModeNothingIsCulled()
    {
        // Set before the component and the marker exist, so neither starts up in the normal mode.
        AppConst.DebugMode = true;
        _eye.AddComponent<CameraCulling>();
        var (far, _) = Marker(new Vector3(50f, 0f, 0f));

        _scene.Step(3);

        // At x = 50 the marker lies far outside the view, so it can only be shown because culling
        // is off.
        Assert.True(far.Enabled);
        Assert.Null(CameraCulling.cullingGroup);
        Assert.Empty(CameraCulling.targets);
    }

    [Fact]
    public void TheTargetsBelongToTheRunningEngine()
    {
        Marker(Vector3.Zero);
        _scene.Step();

        // The first scene is still alive here, so it is the start of a second one that empties the
        // static list, not the disposal of the first.
        using var other = new ClientScene();

        Assert.Empty(CameraCulling.targets);
    }

    private (UiImage Image, TweenAnimation Tween) Marker(Vector3 at)
    {
        var board = _scene.Host.Scene.Create("Board");
        board.Position = at;
        // At a scale of 0.01 the 40 × 40 marker is only 0.4 units wide, so none of the positions
        // used puts it across the edge of the view.
        board.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var canvas = board.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        var node = _scene.Host.Scene.Create("Marker", board);
        // The node stays inactive while its parts are added, so it is switched on only when the
        // tween has its type and end value and the register has an image and a tween beside it.
        node.SetActive(false);
        node.AddComponent<UiRect>().Size = new Vector2(40f, 40f);
        var image = node.AddComponent<UiImage>();
        var tween = node.AddComponent<TweenAnimation>();
        tween.tweenType = TweenType.AnchPos;
        tween.endValue = new Vector2(0f, 10f);
        node.AddComponent<CullingRegister>();
        node.SetActive(true);
        return (image, tween);
    }
}
