using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Engine.Tweening;

/// <summary>
/// Runs the tweens of one host, advanced once a frame after the routines. Finished tweens go back to a
/// pool and are handed out again, so starting a tween in steady play costs no new tween object.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _running = [];
    private readonly Stack<Tween> _pool = new();

    public int Count => _running.Count(static t => t.IsActive);

    /// <summary>Tweens a value of up to four channels from its current value to <paramref name="to"/>.</summary>
    public Tween To(Func<Vector4> read, Action<Vector4> write, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        var tween = _pool.Count > 0 ? _pool.Pop() : new Tween();
        tween.Init(read, write, to, duration);
        _running.Add(tween);
        return tween;
    }

    public Tween To(Func<float> read, Action<float> write, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        return To(() => new Vector4(read(), 0f, 0f, 0f), v => write(v.X), new Vector4(to, 0f, 0f, 0f), duration);
    }

    public Tween To(Func<Vector3> read, Action<Vector3> write, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        return To(() => new Vector4(read(), 0f), v => write(new Vector3(v.X, v.Y, v.Z)), new Vector4(to, 0f), duration);
    }

    public Tween To(Func<Vector2> read, Action<Vector2> write, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        return To(() => new Vector4(read(), 0f, 0f), v => write(new Vector2(v.X, v.Y)), new Vector4(to, 0f, 0f), duration);
    }

    public Tween To(Func<Rendering.Color> read, Action<Rendering.Color> write, Rendering.Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        return To(
            () => { var c = read(); return new Vector4(c.R, c.G, c.B, c.A); },
            v => write(new Rendering.Color(v.X, v.Y, v.Z, v.W)),
            new Vector4(to.R, to.G, to.B, to.A),
            duration);
    }

    /// <summary>Counts from one number to another, handing each value to <paramref name="onValue"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return To(() => from, onValue, to, duration);
    }

    /// <summary>Kills every tween with the target; returns how many.</summary>
    public int KillAll(object target, bool complete = false)
    {
        var killed = 0;
        foreach (var tween in _running.ToArray())
        {
            if (tween.IsActive && Equals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        // Tweens started by completion callbacks join next frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _running[i];
            try
            {
                tween.Advance(deltaTime, unscaledDeltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, "A tween failed and was killed");
                tween.Kill();
            }
        }

        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var tween = _running[i];
            if (!tween.IsActive)
            {
                _running.RemoveAt(i);
                _pool.Push(tween);
            }
        }
    }
}
