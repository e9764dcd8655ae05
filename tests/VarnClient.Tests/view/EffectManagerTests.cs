/*
 * Checks the life of an effect from EffectManager.Create until its view is gone and its objects
 * are back in their pools. Flash effects end when their CSwf clip stops, sprite effects when their
 * CAnimActor first completes, and both paths are timed here by counting frames. Ids are handed out
 * from 1 in a fresh scene, which is why the tests look up GetView(1). The number of parked objects
 * before and after shows whether a container or picture was kept. A last test walks the design
 * data to check that each picture can play what its entry asks for.
 */
using System.Numerics;
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using VarnClient.Component;
using VarnClient.Data;
using VarnClient.Define;
using VarnClient.Manager;
using VarnClient.View;

namespace VarnClient.Tests.View;

/// <summary>
/// Members of one xUnit collection do not run in parallel and share a single ShotContent, while
/// each test still gets its own ShotScene over it.
/// </summary>
[Collection(ShotCollection.Name)]
public sealed class EffectManagerTests(ShotContent content) : IDisposable
{
    private const uint Slash = 3001;
    private const uint ShockWave = 3003;

    private readonly ShotScene _shots = new(content);

    public void Dispose() => _shots.Dispose();

    [Fact]
    public void AFlashEffectEndsWhenItsClipDefaultStopsWithoutAnyFrameAnimation()
    {
        // Counted before Create takes a container out, so the same count at the end proves that it
        // came back.
        var containers = _shots.Parked(PoolNames.EFFECT);
        var spawn = new Vector3(2, -1, 0);
        var view = _shots.Effects.Create(ShockWave, spawn, bPlaySound: false)!;
        var picture = view.gameObj!;
        var controller = picture.GetComponent<ClipPlayer>()!;
        var stops = new List<string>();
        // Subscribed before any frame runs, so the one stop cannot be missed; its name is checked
        // later.
        view.swf!.onStopPlayingEvent += stops.Add;

        Assert.Null(picture.GetComponent<CAnimActor>());
        Assert.Equal(("Effect_1", spawn), (view.gameObject!.Name, view.gameObject.Position));
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), picture.LocalScale);
        Assert.Equal(Layers.Default, picture.Layer);
        Assert.True(controller.IsPlaying);

        // The clip's ten frames at twenty a second: half a second, reported by the routine that waits for the stop.
        var frames = _shots.FramesUntil(() => _shots.Effects.GetView(1) is null);

        // Half a second at 0.02 a frame is 25 frames, and one more is allowed for the routine to
        // notice the stop.
        Assert.InRange(frames, 25, 26);
        Assert.Equal(["Default"], stops);
        Assert.False(controller.IsPlaying);
        // The view lets go of its clip when it ends, so a pooled picture is not still held by a
        // finished effect.
        Assert.Null(view.swf);
        Assert.Equal(containers, _shots.Parked(PoolNames.EFFECT));
        Assert.Equal(ObjectManager.StandardInitialSize, _shots.Parked("3003"));
    }

    [Fact]
    public void ASpriteEffectEndsAtItsFirstCompletionAt29Times0_8FramesASecond()
    {
        var view = _shots.Effects.Create(Slash, Vector3.Zero, bPlaySound: false)!;
        // Held in a local because the view's own reference is null once the effect has ended.
        var actor = view.antActor!;
        var completions = 0;
        actor.EventAnimationComplete += (_, _) => completions++;
        var sprite = view.gameObj!.GetComponent<SpriteRenderer>()!;

        Assert.Equal(0.8f, actor.timeScale);
        Assert.Equal((Layers.IndexOf("Effect"), SortingLayers.Effect), (sprite.SortingOrder, sprite.SortingLayer));

        // From frame position 1 at 29 × 0.8 × 0.02 = 0.464 a frame, the position first passes the last frame, 7, on the 13th.
        _shots.Step(12);
        // After 12 frames the position is 1 + 12 × 0.464 = 6.568, still below 7; the next step
        // brings it to 7.032.
        Assert.Equal((8, 0), (actor.TotalFrames, completions));
        Assert.Same(view, _shots.Effects.GetView(1));
        _shots.Step();

        Assert.Equal(1, completions);
        Assert.Null(_shots.Effects.GetView(1));
        Assert.Null(view.antActor);
        Assert.Equal(ObjectManager.StandardInitialSize, _shots.Parked("3001"));
        // Twenty more frames would be enough for another round of the animation, so a count still
        // at 1 shows that the parked actor no longer plays.
        _shots.Step(20);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AnEffectPlaysItsSoundOnlyWhenAsked()
    {
        // Counts by the owner's name, so that other audio sources in the scene do not disturb the
        // result.
        int Players() => _shots.Host.Scene.FindComponents<AudioSource>().Count(s => s.Owner.Name == SoundManager.EffectPlayerName);

        _shots.Effects.Create(3002, Vector3.Zero, bPlaySound: false);
        _shots.Effects.Create(3002, Vector3.One, bPlaySound: true);

        // Both would load the same sound at the same pace: the one asked for is the only one when it comes.
        Assert.True(_shots.Host.RunUntil(() => Players() > 0, 30, ClientScene.Frame));
        Assert.Equal(1, Players());
    }

    [Theory]
    [InlineData(Slash, EffectType.Flash, "its picture has no CSwf to play")]
    [InlineData(ShockWave, EffectType.Sprite, "its picture has no CAnimActor to play")]
    public void AnEffectWhosePictureLacksWhatItsKindPlaysIsDroppedAndGivesItsObjectsBack(uint effectId, EffectType type, string why)
    {
        using var log = new LogCapture();
        var key = effectId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The kind is changed in the loaded design data before Create reads it.
        ShotScene.Config.GetEffectData(key)!.type = type;
        var containers = _shots.Parked(PoolNames.EFFECT);

        Assert.Null(_shots.Effects.Create(effectId, Vector3.Zero, bPlaySound: false));
        _shots.Step();

        Assert.True(log.Contains(LogLevel.Warning, $"Effect {key}: {why}, so the effect 1 is dropped."));
        // Both the container and the picture are taken before the mismatch is found, so both pools
        // are checked for a leak.
        Assert.Equal((containers, ObjectManager.StandardInitialSize), (_shots.Parked(PoolNames.EFFECT), _shots.Parked(key)));
        Assert.Null(_shots.Effects.GetView(1));
    }

    [Fact]
    public void AnUnknownEffectIsNotPlayedAndTakesNoContainer()
    {
        using var log = new LogCapture();
        var containers = _shots.Parked(PoolNames.EFFECT);

        // Sound is asked for on purpose: an unknown id must end with the warning and no view even
        // then.
        Assert.Null(_shots.Effects.Create(42, Vector3.Zero, bPlaySound: true));

        Assert.True(log.Contains(LogLevel.Warning, "There is no effect 42"));
        Assert.Equal(containers, _shots.Parked(PoolNames.EFFECT));
    }

    [Fact]
    public void TheManagersDisposalForgetsTheEffectsStillPlaying()
    {
        var view = _shots.Effects.Create(ShockWave, Vector3.Zero, bPlaySound: false)!;

        _shots.Effects.OnDispose();

        // The effect has had no frame to finish in, so only the disposal can have removed its
        // view.
        Assert.Null(_shots.Effects.GetView(view.objid));
    }

    [Fact]
    public void EveryBulletAndEffectOfTheDesignDataHasAPictureOfItsKind()
    {
        foreach (var (key, bullet) in ShotScene.Config.GetBulletList())
        {
            var picture = _shots.Pools.Get(key)!;
            Assert.True(picture.GetComponent<SpriteRenderer>() is not null, $"bullet {key} ({bullet.resource})");
        }

        foreach (var (key, effect) in ShotScene.Config.GetEffectList())
        {
            var picture = _shots.Pools.Get(key)!;
            var what = $"effect {key} ({effect.resource}, {effect.type})";
            if (effect.type == EffectType.Flash)
            {
                var swf = picture.GetComponent<CSwf>();
                // A missing CSwf gives null through the ?. operator and so fails the check with
                // the effect's description instead of an exception.
                Assert.True(swf?.GetSwfClip("Default") is not null && picture.GetComponent<ClipPlayer>() is not null, what);
                Assert.True(picture.GetComponent<CAnimActor>() is null, what);
            }
            else
            {
                Assert.Equal(EffectType.Sprite, effect.type);
                var actor = picture.GetComponent<CAnimActor>();
                Assert.True(picture.GetComponent<SpriteRenderer>() is not null, what);
                // Comparing a null length with 1 gives false, so a missing actor, a missing
                // initial animation and one of a single frame all fail here.
                Assert.True(actor?.animations.FirstOrDefault(a => a.name == actor.initialAnimation)?.frames.Length > 1, what);
            }
        }
    }
}
