using System.Text.Json.Serialization;
using System.Numerics;
using Morrowfenwick.Engine.Tweening;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.Component;

/// <summary>
/// A tween of a UI element's size or position, set up on the template and run only when asked
/// (<see cref="SetPlay"/>): on the element alone or on every element of its subtree.
/// </summary>
/// <remarks>Each element gets one tween per play, the object's own too when the subtree is included.</remarks>
public sealed class TweenAnimation : GameBehaviour
{
    private readonly List<Tween> _tweeners = [];

    // The tweens of this component carry it as their target, so they are killed by it and by nothing else's.
    private readonly object _token = new();

    public TweenType tweenType { get; set; }

    /// <summary>Passes in all; -1 repeats for ever.</summary>
    public int loops { get; set; } = -1;

    /// <summary>How a looping tween starts its next pass.</summary>
    public LoopMode type { get; set; } = LoopMode.Yoyo;

    /// <summary>Seconds of a pass.</summary>
    public float duration { get; set; } = 1f;

    /// <summary>Seconds before the first pass.</summary>
    public float delay { get; set; }

    /// <summary>For a size tween, a multiple of the element's size to end at; 1 ends at <see cref="endValue"/>.</summary>
    public float endSizeMultiple { get; set; } = 1f;

    public Vector2 endValue { get; set; }

    public Ease ease { get; set; } = Ease.OutQuad;

    /// <summary>Whether every element of the subtree is tweened, not just this one.</summary>
    public bool Children { get; set; }

    /// <summary>The tweens started by the last play, still running or not.</summary>
    [JsonIgnore]
    public IReadOnlyList<Tween> tweeners => _tweeners;

    /// <summary>Starts the tweens, or kills the running ones without completing them.</summary>
    public void SetPlay(bool isPlay)
    {
        KillAll();
        if (!isPlay)
        {
            return;
        }

        var own = GetComponent<UiRect>();
        Play(own);
        if (!Children)
        {
            return;
        }

        foreach (var rect in Owner.GetComponentsInChildren<UiRect>())
        {
            if (rect != own)
            {
                Play(rect);
            }
        }
    }

    public void Play(UiRect? rect)
    {
        if (rect is null)
        {
            return;
        }

        Tween tween;
        switch (tweenType)
        {
            case TweenType.SizeDelta:
                if (endSizeMultiple != 1f)
                {
                    endValue = rect.Size * endSizeMultiple;
                }

                tween = rect.SizeTo(endValue, duration);
                break;
            case TweenType.AnchPos:
                tween = rect.MoveTo(endValue, duration);
                break;
            default:
                return;
        }

        tween.SetEase(ease).SetDelay(delay).SetLoops(loops is 0 or < -1 ? 1 : loops, type).SetTarget(_token);
        var started = tween;
        tween.OnComplete(() => _tweeners.Remove(started));
        _tweeners.Add(tween);
    }

    protected override void OnDestroyMe() => KillAll();

    private void KillAll()
    {
        if (_tweeners.Count > 0)
        {
            Host.Tweens.KillAll(_token);
        }

        _tweeners.Clear();
    }
}
