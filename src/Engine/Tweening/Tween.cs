using System.Numerics;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Tweening;

/// <summary>
/// Moves a value from where it is to a target over time with an easing curve. Values of up to four
/// channels (a number, a vector, a colour) travel as a <see cref="Vector4"/>. The start value is read
/// when the tween starts, after its delay. A tween is valid until it completes or is killed; after that
/// the runner may reuse the object for a new tween.
/// </summary>
public sealed class Tween
{
    private Func<Vector4> _read = null!;
    private Action<Vector4> _write = null!;
    private Vector4 _from;
    private Vector4 _to;
    private float _elapsed;
    private float _delayLeft;
    private int _passesDone;
    private bool _started;
    private Action? _onComplete;
    private SceneObject? _link;

    internal Tween()
    {
    }

    public float Duration { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Passes in all; -1 runs for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopMode LoopMode { get; private set; }

    /// <summary>Runs on unscaled time, unaffected by the time scale.</summary>
    public bool IgnoresTimeScale { get; private set; }

    /// <summary>Still running (possibly waiting out its delay).</summary>
    public bool IsActive { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Optional identity for <see cref="TweenRunner.KillAll(object, bool)"/>.</summary>
    public object? Target { get; private set; }

    /// <summary>Sets the easing curve; out-quad unless set.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        _delayLeft = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> passes in all (-1 for ever).</summary>
    public Tween SetLoops(int loops, LoopMode mode = LoopMode.Restart)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are -1 (for ever) or at least 1.");
        }

        Loops = loops;
        LoopMode = mode;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoresTimeScale = ignore;
        return this;
    }

    public Tween SetTarget(object target)
    {
        Target = target;
        return this;
    }

    /// <summary>Kills the tween without completing when the object is destroyed.</summary>
    public Tween LinkTo(SceneObject node)
    {
        _link = node;
        Target ??= node;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> the value jumps to where it would end and the completion callback runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            if (!_started)
            {
                Begin();
            }

            _write(EndValue());
            Finish(runCallback: true);
        }
        else
        {
            IsActive = false;
            _onComplete = null;
        }
    }

    internal void Init(Func<Vector4> read, Action<Vector4> write, Vector4 to, float duration)
    {
        _read = read;
        _write = write;
        _to = to;
        Duration = Math.Max(0f, duration);
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopMode = LoopMode.Restart;
        IgnoresTimeScale = false;
        Target = null;
        _link = null;
        _onComplete = null;
        _elapsed = 0f;
        _delayLeft = 0f;
        _passesDone = 0;
        _started = false;
        IsComplete = false;
        IsActive = true;
    }

    /// <summary>Advances by a frame; false once the tween is no longer active.</summary>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive)
        {
            return false;
        }

        if (_link is not null && _link.IsDestroyed)
        {
            IsActive = false;
            _onComplete = null;
            return false;
        }

        var delta = IgnoresTimeScale ? unscaledDelta : scaledDelta;
        if (_delayLeft > 0f)
        {
            _delayLeft -= delta;
            if (_delayLeft > 0f)
            {
                return true;
            }

            delta = -_delayLeft;
            _delayLeft = 0f;
        }

        if (!_started)
        {
            Begin();
        }

        _elapsed += delta;
        while (Duration > 0f ? _elapsed >= Duration : true)
        {
            _passesDone++;
            if (Loops != -1 && _passesDone >= Loops)
            {
                _write(EndValue());
                Finish(runCallback: true);
                return false;
            }

            if (Duration <= 0f)
            {
                // An endless tween of no length would never leave this loop.
                _write(ValueAt(1f, _passesDone - 1));
                return true;
            }

            _elapsed -= Duration;
        }

        _write(ValueAt(_elapsed / Duration, _passesDone));
        return true;
    }

    private void Begin()
    {
        _started = true;
        _from = _read();
    }

    private Vector4 ValueAt(float progress, int pass)
    {
        var backwards = LoopMode == LoopMode.Yoyo && pass % 2 == 1;
        var eased = Easing.Evaluate(Ease, backwards ? 1f - progress : progress);
        return Vector4.Lerp(_from, _to, eased);
    }

    private Vector4 EndValue()
    {
        var lastPass = Loops == -1 ? _passesDone : Loops - 1;
        return LoopMode == LoopMode.Yoyo && lastPass % 2 == 1 ? _from : _to;
    }

    private void Finish(bool runCallback)
    {
        IsActive = false;
        IsComplete = true;
        var callback = _onComplete;
        _onComplete = null;
        if (runCallback)
        {
            callback?.Invoke();
        }
    }
}
