/*
 * Fires shots and effects through the real managers of a running battle scene and checks what
 * becomes of them as frames are stepped. A shot is made of three things: a view found by its id, a
 * container (gameObject) taken from the bullet pool, and a picture (gameObj) parented to it and
 * taken from a pool named after the bullet's number. The tests read pool counts before and after a
 * flight, so whatever was taken has to be parked again once the shot ends. Some of that cleanup
 * happens only at the end of a frame, which is why several tests step before looking.
 */
using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using VarnClient.Define;
using VarnClient.View;

namespace VarnClient.Tests.View;

[Collection(ShotCollection.Name)]
public sealed class BulletManagerTests(ShotContent content) : IDisposable
{
    private const uint Arrow = 2001;

    /// <summary>
    /// xUnit constructs the class anew for each test, so ids start at 1 again and the pools are
    /// full; literals such as GetView(1) and "Bullet_2" depend on that.
    /// </summary>
    private readonly ShotScene _shots = new(content);

    public void Dispose() => _shots.Dispose();

    [Fact]
    public void AShotFromTheOriginToMinusOnePlusOneTurnsItsPictureBy135DegreesAboutZ()
    {
        var view = _shots.Bullets.Create(Arrow, Vector3.Zero, new Vector3(-1, 1, 0), 0.2f)!;

        var picture = view.gameObj!;
        // The flight direction is (-1, 1), and atan2(1, -1) is 135 degrees. A dot product close to
        // 1 means the two rotations coincide.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 135f * MathF.PI / 180f);
        Assert.Equal(135.0, picture.Angle, 3);
        Assert.True(Quaternion.Dot(expected, picture.Rotation) > 0.99999f);
        // Only the picture is turned; the container that moves along the path keeps an angle of
        // zero.
        Assert.Equal(0f, view.gameObject!.Angle);
        Assert.Equal(new Vector3(0.5f), picture.LocalScale);
        var sprite = picture.GetComponent<SpriteRenderer>()!;
        // The order inside the sorting layer is taken from the index of the object layer "Effect".
        Assert.Equal((Layers.IndexOf("Effect"), SortingLayers.Effect), (sprite.SortingOrder, sprite.SortingLayer));
    }

    [Fact]
    public void TheFirstShotAndTheFirstEffectOfASessionBothGetTheId1()
    {
        var start = new Vector3(1, 2, 0);

        var first = _shots.Bullets.Create(Arrow, start, new Vector3(4, 2, 0), 0.5f)!;
        var effect = _shots.Effects.Create(3001, new Vector3(3, 1, 0), bPlaySound: false)!;
        var second = _shots.Bullets.Create(2002, start, new Vector3(4, 2, 0), 0.5f)!;

        // Bullets and effects count separately, so the effect also gets 1, while a shot of another
        // kind (2002) continues the bullets' own count with 2.
        Assert.Equal((1, 1, 2), (first.objid, effect.objid, second.objid));
        var container = first.gameObject!;
        Assert.Equal("/MainGame/BattleScene/Bullet_1", container.Path);
        Assert.Equal("/MainGame/BattleScene/Effect_1", effect.gameObject!.Path);
        Assert.Equal(start, container.Position);
        Assert.Equal(Layers.Default, container.Layer);
        Assert.True(container.ActiveSelf && first.gameObj!.ActiveSelf);
        Assert.Same(first, _shots.Bullets.GetView(1));
        Assert.Equal(ViewType.Bullet, container.GetComponent<ViewObject>()!.viewType);
    }

    [Fact]
    public void AShotFliesAtAnEvenSpeedAndEndsOnReachingItsTargetAtItsDuration()
    {
        var start = new Vector3(1, 1, 0);
        var target = new Vector3(3, 5, 0);
        // The duration must fall after the ninth frame and no later than the tenth: the loop
        // expects the shot still in flight nine times, and the single step after it expects the
        // arrival. Change it only together with the frame time.
        const float duration = 0.19f;
        var view = _shots.Bullets.Create(Arrow, start, target, duration)!;
        var container = view.gameObject!;

        for (var frame = 1; frame <= 9; frame++)
        {
            _shots.Step();
            var expected = Vector3.Lerp(start, target, frame * ClientScene.Frame / duration);
            Assert.True(Vector3.Distance(expected, container.Position) < 1e-4f, $"frame {frame}: {container.Position}, not {expected}");
            Assert.Same(view, _shots.Bullets.GetView(view.objid));
        }

        _shots.Step();

        // The position must equal the target exactly, even though the tenth frame may run past the
        // duration; Vector3.Lerp does not clamp, so an unclamped fraction would overshoot.
        Assert.Equal(target, container.Position);
        Assert.Null(_shots.Bullets.GetView(view.objid));
        Assert.Null(view.data);
        // The container gets its pool name back in place of the name it had in flight.
        Assert.Equal(PoolNames.BULLET, container.Name);
    }

    [Fact]
    public void AShotThatArrivedGivesBackExactlyOnePictureAndOneContainer()
    {
        var pictures = _shots.Parked("2001");
        var containers = _shots.Parked(PoolNames.BULLET);
        var view = _shots.Bullets.Create(Arrow, Vector3.Zero, Vector3.UnitX, 0.1f)!;
        var picture = view.gameObj!;
        var container = view.gameObject!;
        Assert.Equal((pictures - 1, containers - 1), (_shots.Parked("2001"), _shots.Parked(PoolNames.BULLET)));

        // Ten frames outlast the flight of 0.1 s, so a second return in a later frame would show
        // up in the counts, and the binding component has had time to go.
        _shots.Step(10);

        Assert.Equal((pictures, containers), (_shots.Parked("2001"), _shots.Parked(PoolNames.BULLET)));
        Assert.Same(_shots.Pools.PoolRootObject, picture.Parent);
        Assert.Same(_shots.Pools.PoolRootObject, container.Parent);
        Assert.False(picture.ActiveSelf || container.ActiveSelf);
        Assert.Empty(container.GetComponents<ViewObject>());
    }

    [Fact]
    public void AShotEndedBeforeItsBindingGoesLeavesTheNextShotInTheSameContainerAlone()
    {
        var first = _shots.Bullets.Create(Arrow, Vector3.Zero, Vector3.UnitX, 1f)!;
        _shots.Step();

        // Its binding component goes only at the end of the frame; the container is parked at once and taken again.
        first.OnDispose();
        var second = _shots.Bullets.Create(Arrow, Vector3.Zero, Vector3.UnitX, 1f)!;
        // The container parked last is the first to be handed out again, which is what puts the
        // second shot into it while the first one's binding is still attached.
        Assert.Same(first.gameObject, second.gameObject);
        // The late removal of the first binding falls within these frames. Had it acted on the
        // container, the second shot would lose its name, its active state or its entry.
        _shots.Step(2);

        Assert.Equal("Bullet_2", second.gameObject!.Name);
        Assert.True(second.gameObject.ActiveSelf && second.gameObj!.ActiveSelf);
        Assert.Same(second.gameObject, second.gameObj.Parent);
        Assert.Same(second, _shots.Bullets.GetView(2));
        Assert.Null(_shots.Bullets.GetView(1));
    }

    [Fact]
    public void TheEleventhShotAtOnceFindsNoContainerAndIsNotFired()
    {
        using var log = new LogCapture();
        // ToList matters here: Select is lazy, and without it the ten shots would be created only
        // when the list is checked, after the eleventh attempt.
        var flying = Enumerable.Range(0, 10).Select(_ => _shots.Bullets.Create(Arrow, Vector3.Zero, Vector3.UnitX, 1f)).ToList();

        using (ExpectedLog.Error("No object available & cannot grow pool: BulletObject"))
        {
            Assert.Null(_shots.Bullets.Create(Arrow, Vector3.Zero, Vector3.UnitX, 1f));
        }

        Assert.All(flying, Assert.NotNull);
        Assert.True(log.Contains(LogLevel.Warning, "No object available in pool. Consider setting fixedSize to false.: BulletObject"));
        Assert.Null(_shots.Bullets.GetView(11));
        // Ids 1 to 11 are probed and ten found, so the refused shot left no entry behind.
        Assert.Equal(10, Enumerable.Range(1, 11).Count(id => _shots.Bullets.GetView(id) is not null));
    }

    [Fact]
    public void AnUnknownBulletIsNotFiredAndTakesNoContainer()
    {
        using var log = new LogCapture();
        var containers = _shots.Parked(PoolNames.BULLET);

        Assert.Null(_shots.Bullets.Create(9999, Vector3.Zero, Vector3.UnitX, 1f));

        Assert.True(log.Contains(LogLevel.Warning, "There is no bullet 9999"));
        Assert.Equal(containers, _shots.Parked(PoolNames.BULLET));
        // The refusal used up no id either: the next valid shot is still number 1.
        Assert.Equal(1, _shots.Bullets.Create(Arrow, Vector3.Zero, Vector3.UnitX, 1f)!.objid);
    }

    [Fact]
    public void AShotWhosePicturesAreAllInUseIsDroppedAndGivesItsContainerBack()
    {
        using var log = new LogCapture();
        // Emptying the picture pool directly leaves containers available, so creation fails only
        // after a container has been taken and the id 1 assigned.
        var taken = Enumerable.Range(0, 10).Select(_ => _shots.Pools.Get("2001")).ToList();
        var containers = _shots.Parked(PoolNames.BULLET);

        using (ExpectedLog.Error("No object available & cannot grow pool: 2001"))
        {
            Assert.Null(_shots.Bullets.Create(Arrow, Vector3.Zero, Vector3.UnitX, 1f));
        }

        // The binding on the returned container is removed at the end of a frame; without this
        // step the last check could still find it.
        _shots.Step();
        Assert.True(log.Contains(LogLevel.Warning, "Bullet 2001: no picture to fly, so the shot 1 is dropped."));
        Assert.Equal(containers, _shots.Parked(PoolNames.BULLET));
        Assert.Null(_shots.Bullets.GetView(1));
        Assert.Empty(_shots.Pools.GetPool(PoolNames.BULLET)!.availableObjStack.SelectMany(po => po.Owner.GetComponents<ViewObject>()));
    }

    [Fact]
    public void ShotsAndEffectsUnderWayWhenTheSessionStopsGoWithTheirContainers()
    {
        var shot = _shots.Bullets.Create(Arrow, Vector3.Zero, Vector3.UnitX, 1f)!;
        var effect = _shots.Effects.Create(3003, Vector3.Zero, bPlaySound: false)!;
        _shots.Step();

        // Disposing the scene in mid-flight destroys the containers, and the views must be
        // disposed along with them.
        _shots.Scene.Dispose();

        Assert.True(shot.IsDisposed && effect.IsDisposed);
        Assert.True(shot.gameObject!.IsDestroyed && effect.gameObject!.IsDestroyed);
    }
}
