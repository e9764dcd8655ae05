/*
 * Drives a Joystick with fingers placed on the headless platform and compares its position, knob,
 * ring and static events with expected values. The constructor registers the component type before
 * Build reads the template that names it, then attaches handlers that append each event to _events
 * as text. Tests place or lift fingers and step the scene, because the stick reacts only when a
 * frame runs. Dispose detaches the handlers, as static events would otherwise outlive the test.
 */
using System.Numerics;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;

namespace VarnClient.Tests.Widgets;

public sealed class JoystickTests : IDisposable
{
    /// <summary>The stick's centre on the 1280×720 screen: (200, 200) of the canvas, from its bottom-left.</summary>
    private static readonly Vector2 Centre = new(200f, 520f);

    private readonly ClientScene _scene = new();
    private readonly List<string> _events = [];
    private readonly Joystick _joystick;
    /// <summary>
    /// Set by the test that disposes the scene itself, so Dispose does not do it a second time.
    /// </summary>
    private bool _sceneGone;

    public JoystickTests()
    {
        _scene.Host.Components.Register<Joystick>();
        _scene.AddEntry();
        _joystick = Build(_scene);
        Joystick.OnJoystickStart += OnStart;
        Joystick.OnJoystickMove += OnMove;
        Joystick.OnJoystickEnd += OnEnd;
    }

    private HeadlessPlatform Platform => (HeadlessPlatform)_scene.Host.Platform;

    private UiRect Knob => _joystick.Owner.Find("Handler")!.GetComponent<UiRect>()!;

    private UiRect StickRect => _joystick.GetComponent<UiRect>()!;

    private SceneObject Ring => _joystick.Owner.Find("Background")!;

    public void Dispose()
    {
        // This also runs after a test has disposed its scene, so removing a handler has to work
        // without a session, although adding one then throws.
        Joystick.OnJoystickStart -= OnStart;
        Joystick.OnJoystickMove -= OnMove;
        Joystick.OnJoystickEnd -= OnEnd;
        if (!_sceneGone)
        {
            _scene.Dispose();
        }
    }

    /// <summary>
    /// On the 1280 wide screen the shares are x = 1024, 908.8 and 640. Only the last is accepted,
    /// so the limit lies between 0.5 and 0.71.
    /// </summary>
    [Theory]
    [InlineData(0.8f, false)]
    [InlineData(0.71f, false)]
    [InlineData(0.5f, true)]
    public void ATouchStartsTheStickOnlyInTheLeftShareOfTheScreen(float share, bool accepted)
    {
        var at = new Vector2(1280f * share, 520f);

        Touch(0, at);

        Assert.Equal(accepted, _joystick.isDragging);
        Assert.Equal(accepted, _events.Contains("start <0, 0>"));
        // Screen y runs down and canvas y runs up, so a touch at 520 lands at 720 - 520 = 200. A
        // refused touch leaves the stick at its home, (200, 200).
        Assert.Equal(accepted ? new Vector2(at.X, 200f) : new Vector2(200f, 200f), StickRect.Position);
    }

    [Fact]
    public void TwoFingersComingDownTogetherAreIgnored()
    {
        // Both fingers go down before the one step, so the stick meets them in the same frame.
        // Touch would step between them.
        Platform.PutFinger(0, Centre);
        Platform.PutFinger(1, Centre);
        _scene.Step();

        Assert.False(_joystick.isDragging);
        Assert.Empty(_events);
    }

    [Fact]
    public void DraggingFarToTheRightLeavesTheKnobAtTheRadiusPointingRightAtMinusNinety()
    {
        // The first call starts the drag and the second moves the same finger. A pull of 200 is
        // longer than the radius of 60, so the knob stops at 60 and Coordinates reads a full (1,
        // 0).
        Touch(0, Centre);
        Touch(0, Centre + new Vector2(200f, 0f));

        Assert.Equal(new Vector2(60f, 0f), Knob.Position);
        Assert.Equal(new Vector2(1f, 0f), _joystick.Coordinates);
        Assert.Equal("move <1, 0> -90", _events[^1]);
        Assert.Equal(-90f, Ring.LocalAngle, 0.01f);
        Assert.Equal(new Vector2(200f, 200f), StickRect.Position);
    }

    /// <summary>
    /// Offsets are in screen units, so a positive second value points down: (0, 30) is 180. Up and
    /// right, (30, -30), lies halfway between 0 and -90, hence -45.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 180f)]
    [InlineData(-30f, 0f, 90f)]
    [InlineData(0f, -30f, 0f)]
    [InlineData(30f, -30f, -45f)]
    [InlineData(-30f, 30f, 135f)]
    public void TheAngleIsTheTurnFromStraightUpPositiveToTheLeft(float right, float down, float angle)
    {
        Touch(0, Centre);
        Touch(0, Centre + new Vector2(right, down));

        // The printed vector contains a space of its own, so the angle is taken as the last piece
        // and not by a fixed index.
        var move = _events[^1].Split(' ');
        Assert.Equal(angle, float.Parse(move[^1], System.Globalization.CultureInfo.InvariantCulture), 0.01f);
        Assert.Equal(angle, Ring.LocalAngle, 0.01f);
    }

    [Fact]
    public void ATouchStartingFarFromTheStickMovesTheStickThere()
    {
        Touch(0, new Vector2(500f, 300f));

        // The stick is centred under the finger, at 720 - 300 = 420 up, so the knob has no offset
        // until the finger moves.
        Assert.Equal(new Vector2(500f, 420f), StickRect.Position);
        Assert.Equal(Vector2.Zero, Knob.Position);
    }

    [Fact]
    public void LiftingTheFingerSendsTheStickHomeAndTheKnobGlidesBackByOneMinusTenTimesTheFrameTime()
    {
        Touch(0, new Vector2(500f, 300f));
        Touch(0, new Vector2(700f, 300f));
        Assert.Equal(new Vector2(60f, 0f), Knob.Position);

        Platform.LiftFinger(0);
        _scene.Step();

        Assert.Equal("end", _events[^1]);
        // After the release no finger owns the stick, which is what -1 stands for, and
        // returnHandle stays set while the knob is still gliding.
        Assert.Equal((false, true, -1), (_joystick.isDragging, _joystick.returnHandle, _joystick.fingerIndex));
        Assert.Equal(new Vector2(200f, 200f), StickRect.Position);
        Assert.Equal(0f, Ring.LocalAngle, 0.01f);
        // Each frame multiplies the remaining offset by this factor, so after a second frame it
        // applies squared.
        var factor = 1f - (10f * ClientScene.Frame);
        Assert.Equal(60f * factor, Knob.Position.X, 0.001f);
        _scene.Step();
        Assert.Equal(60f * factor * factor, Knob.Position.X, 0.001f);

        // The offset shrinks by a factor and not by a fixed amount, so coming down to
        // float.Epsilon takes many frames. The limit of 1000 keeps the wait from running on
        // forever.
        Assert.True(_scene.Host.RunUntil(() => !_joystick.returnHandle, 1000, ClientScene.Frame));
        Assert.False(Knob.Position.Length() > float.Epsilon);
    }

    [Fact]
    public void ALongFrameLandsTheKnobAtTheCentreInsteadOfPastIt()
    {
        Touch(0, Centre);
        Touch(0, Centre + new Vector2(200f, 0f));
        Platform.LiftFinger(0);

        // A frame of 0.3 s gives 1 - 10 × 0.3 = -2, which would throw the knob from 60 to -120.
        // The factor has to stop at 0.
        _scene.Host.RunFrames(1, 0.3f);

        Assert.Equal(Vector2.Zero, Knob.Position);
    }

    [Fact]
    public void UntilTheFirstReleaseOnlyFingerZeroDrivesTheStickAndAfterItTheNextFingerTakesIt()
    {
        // Finger 3 raises the start event, but its drag adds no move, because before the first
        // release only finger 0 is followed.
        Touch(3, Centre);
        Touch(3, Centre + new Vector2(40f, 0f));
        Assert.Equal(["start <0, 0>"], _events);

        Touch(0, Centre + new Vector2(0f, 40f));
        // Both fingers are lifted before the step, so the stick is free again. The list is then
        // cleared so that only the next drag is judged.
        Platform.LiftFinger(3);
        Platform.LiftFinger(0);
        _scene.Step();
        _events.Clear();

        Touch(3, Centre);
        Touch(3, Centre + new Vector2(-40f, 0f));
        Assert.Equal(3, _joystick.fingerIndex);
        Assert.Equal("move <-1, 0> 90", _events[^1]);
    }

    [Fact]
    public void ListenersBelongToTheirSessionAndNeedOne()
    {
        _scene.Dispose();
        _sceneGone = true;
        Assert.Throws<InvalidOperationException>(() => Joystick.OnJoystickEnd += OnEnd);

        using var next = new ClientScene();
        next.Host.Components.Register<Joystick>();
        next.AddEntry();
        // The constructor's handlers were attached in the disposed scene's session, so a touch on
        // this second stick must not reach them.
        Build(next);
        ((HeadlessPlatform)next.Host.Platform).PutFinger(0, Centre);
        next.Step();

        Assert.Empty(_events);
    }

    /// <summary>
    /// The stick is anchored to the canvas's bottom-left corner, which makes its position (200,
    /// 200) correspond to Centre. Ring and Knob look up the children by the names Background and
    /// Handler, so those must stay in step.
    /// </summary>
    private static Joystick Build(ClientScene scene) => scene.Host.Templates.ReadObject("""
        { "name": "UICanvas", "layer": "UI",
          "components": [ { "type": "Canvas" }, { "type": "UiRect", "anchorBottomLeft": [0, 0], "anchorTopRight": [1, 1], "size": [0, 0] } ],
          "children": [ { "name": "Joystick", "layer": "UI",
            "components": [
              { "type": "UiRect", "anchorBottomLeft": [0, 0], "anchorTopRight": [0, 0], "position": [200, 200], "size": [240, 240] },
              { "type": "Joystick", "canvas": { "object": "UICanvas" } } ],
            "children": [
              { "name": "Background", "components": [ { "type": "UiRect", "size": [240, 240] }, { "type": "UiImage" } ] },
              { "name": "Handler", "components": [ { "type": "UiRect", "size": [80, 80] }, { "type": "UiImage" } ] } ] } ] }
        """, "joystick.json").Instantiate(scene.Host.Scene).Find("Joystick")!.GetComponent<Joystick>()!;

    /// <summary>
    /// Runs one frame per call, so two calls with the same finger are a press followed by a drag.
    /// </summary>
    private void Touch(int finger, Vector2 at)
    {
        Platform.PutFinger(finger, at);
        _scene.Step();
    }

    private void OnStart(Vector2 direction) => _events.Add($"start {Round(direction)}");

    /// <summary>
    /// Invariant formatting keeps the text the same under every machine culture, since tests
    /// compare it literally and parse the angle back.
    /// </summary>
    private void OnMove(Vector2 direction, float angle) =>
        _events.Add(FormattableString.Invariant($"move {Round(direction)} {MathF.Round(angle, 2)}"));

    private void OnEnd() => _events.Add("end");

    /// <summary>
    /// Adding 0f turns a negative zero into plain zero, so the text reads 0 and not -0.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f);
}
