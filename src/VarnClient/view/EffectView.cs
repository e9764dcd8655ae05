using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using VarnClient.Component;
using VarnClient.Data;
using VarnClient.Extensions;

namespace VarnClient.View;

/// <summary>
/// One effect at a point: the effect's picture, taken from its pool, plays once inside a pooled container, either its
/// clip "Default" (a flash effect) or its sprite frames (a sprite effect), and gives both back when it has played.
/// </summary>
public sealed class EffectView : ObjectView
{
    /// <summary>How fast a sprite effect runs against its actor's own rate.</summary>
    public const float SpriteTimeScale = 0.8f;

    private readonly Action<long> _disposed;

    /// <param name="disposed">Told the view's id once the view has been disposed.</param>
    internal EffectView(Action<long> disposed)
    {
        _disposed = disposed;
    }

    public long objid { get; private set; }

    /// <summary>The frame animation of a sprite effect, while it plays.</summary>
    public CAnimActor? antActor { get; private set; }

    /// <summary>The picture, while the view has it.</summary>
    public SceneObject? gameObj { get; private set; }

    /// <summary>The clip of a flash effect, while it plays.</summary>
    public CSwf? swf { get; private set; }

    public bool isPlaySound { get; private set; }

    /// <summary>The effect's record; none once the view has been disposed.</summary>
    public EffectData? data { get; private set; }

    /// <summary>Where the effect plays, in the world.</summary>
    public Vector3 spawnPos { get; private set; }

    /// <summary>True once the view has given its objects back.</summary>
    internal bool IsDisposed { get; private set; }

    /// <summary>Keeps what the effect needs; it plays when the container comes on.</summary>
    public void Initialize(EffectData data, long id, Vector3 spawnPos, bool bPlaySound)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.data = data;
        objid = id;
        this.spawnPos = spawnPos;
        isPlaySound = bPlaySound;
    }

    /// <summary>
    /// Puts the picture in the container at the effect's scale, places the container and plays the effect once; its
    /// end destroys the binding component, which disposes the view. An effect whose picture cannot be had, or lacks
    /// the part its kind plays, is dropped at once.
    /// </summary>
    public override void OnAwake()
    {
        if (gameObject is not { } container || data is not { } effect)
        {
            return;
        }

        var visual = effect.name is { } poolName ? objMgr?.Get(poolName) : null;
        if (visual is null)
        {
            Drop(effect, "no picture to show");
            return;
        }

        gameObj = visual;
        visual.SetParent(container, keepWorldPlacement: false);
        visual.LocalScale = effect.scale;
        visual.LocalPosition = Vector3.Zero;
        visual.SetLayer("Default");
        visual.SetActive(true);
        container.Name = "Effect_" + objid;
        container.Position = spawnPos;
        switch (effect.type)
        {
            case EffectType.Flash when !PlayFlash(visual):
                Drop(effect, "its picture has no CSwf to play");
                return;
            case EffectType.Sprite when !PlaySprite(visual):
                Drop(effect, "its picture has no CAnimActor to play");
                return;
        }

        if (isPlaySound)
        {
            soundMgr?.Play("Audios/" + effect.sound);
        }
    }

    /// <summary>Ends what start-up began and gives the picture, then the container, back to their pools, once.</summary>
    public override void OnDispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        if (antActor is not null)
        {
            antActor.EventAnimationComplete -= OnAnimationComplete;
            antActor = null;
        }

        if (swf is not null)
        {
            swf.onStopPlayingEvent -= OnClipStopped;
            swf = null;
        }

        base.OnDispose();
        objMgr?.Release(gameObj);
        gameObj = null;
        objMgr?.Release(gameObject);
        data = null;
        _disposed(objid);
    }

    private bool PlayFlash(SceneObject visual)
    {
        swf = visual.GetComponent<CSwf>();
        if (swf is null)
        {
            return false;
        }

        swf.onStopPlayingEvent += OnClipStopped;
        swf.PlayDefault(false);
        return true;
    }

    private bool PlaySprite(SceneObject visual)
    {
        antActor = visual.GetComponent<CAnimActor>();
        if (antActor is null)
        {
            return false;
        }

        if (visual.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.SortingOrder = Layers.IndexOf("Effect");
            sprite.SortingLayer = SortingLayers.ValueOf("Effect");
        }

        antActor.timeScale = SpriteTimeScale;
        antActor.EventAnimationComplete += OnAnimationComplete;
        return true;
    }

    private void Drop(EffectData effect, string why)
    {
        Log.Warning($"Effect {effect.name}: {why}, so the effect {objid} is dropped.");
        OnDispose();
    }

    private void OnClipStopped(string clip) => EndPlaying();

    private void OnAnimationComplete(CAnimActor actor, string animation) => EndPlaying();

    private void EndPlaying()
    {
        if (viewObject is not null)
        {
            Destroy(viewObject);
        }
    }
}
