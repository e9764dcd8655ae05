using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;

namespace VarnClient.Component;

/// <summary>
/// Runs the sprite renderer on its object through the frames of an animation at 29 frames a second (times its own and
/// the game's time scale), forwards or backwards, looping with an optional pause, and says when a pass completes.
/// </summary>
/// <remarks>
/// Frame positions are counted from 0 internally; <see cref="GotoAndStop"/> and <see cref="GotoAndPlay"/> count from 1.
/// A looping animation completes each time its position passes its last frame (or, backwards, its first); one that
/// does not loop stays on its end frame and never completes.
/// </remarks>
public sealed class CAnimActor : GameBehaviour
{
    /// <summary>Frames a second at a time scale of 1.</summary>
    public const float AnimationSpeed = 29f;

    private SpriteRenderer? _sprite;
    private AntAnimation? _currentAnimation;
    private float _currentFrame;
    private bool _isPlaying;
    private bool _isPaused;
    private int _prevFrame = -1;
    private int _complete;
    private float _delay;

    /// <summary>The animation started with; none starts none.</summary>
    public string? initialAnimation { get; set; }

    /// <summary>The animations as templates give them: each clip one animation of its name, its sprites the frames.</summary>
    public SpriteClip[]? Clips { get; set; }

    [JsonIgnore]
    public AntAnimation[] animations { get; set; } = [];

    public float timeScale { get; set; } = 1f;

    public bool reverse { get; set; }

    public bool loop { get; set; } = true;

    /// <summary>Seconds to wait after each completion of a looping animation.</summary>
    public float loopDelay { get; set; }

    /// <summary>Raised with the actor and the animation's name each time a looping animation completes a pass.</summary>
    public event Action<CAnimActor, string>? EventAnimationComplete;

    [JsonIgnore]
    public bool IsPlaying => _isPlaying;

    /// <summary>True in the frame after a completion.</summary>
    [JsonIgnore]
    public bool JustFinished => _complete == 1;

    [JsonIgnore]
    public string? AnimationName
    {
        get => _currentAnimation?.name;
        set
        {
            if (value is not null)
            {
                SwitchAnimation(value);
            }
        }
    }

    [JsonIgnore]
    public int TotalFrames => _currentAnimation?.frames.Length ?? 0;

    /// <summary>The index of the sprite the position stands on.</summary>
    [JsonIgnore]
    public int CurrentFrame => RoundFrame(_currentFrame);

    /// <summary>Makes the first animation of that name current, from its start; an unknown name is a warning.</summary>
    public void SwitchAnimation(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_currentAnimation is not null && _currentAnimation.name == name)
        {
            return;
        }

        var found = Array.Find(animations, a => a.name == name);
        if (found is null)
        {
            Log.Warning($"Can't find animation \"{name}\".");
            return;
        }

        _currentAnimation = new AntAnimation(found.name, found.frames);
        _currentFrame = 1f;
        _prevFrame = -1;
    }

    public void Play()
    {
        _isPlaying = true;
        _delay = 0f;
    }

    public void Stop() => _isPlaying = false;

    /// <summary>Shows frame <paramref name="frame"/> (from 1) and holds it.</summary>
    public void GotoAndStop(int frame)
    {
        Goto(frame);
        _isPlaying = false;
    }

    /// <summary>Shows frame <paramref name="frame"/> (from 1) and plays on from it.</summary>
    public void GotoAndPlay(int frame)
    {
        Goto(frame);
        _isPlaying = true;
        _delay = 0f;
    }

    public void PlayRandomFrame() => GotoAndPlay(RandomRangeInt(1, TotalFrames));

    /// <summary><paramref name="lower"/> plus the nearest whole number to a random share of the span (halves to even).</summary>
    public static int RandomRangeInt(int lower, int upper) =>
        lower + (int)MathF.Round(Random.Shared.NextSingle() * (upper - lower), MidpointRounding.ToEven);

    protected override void OnAwake()
    {
        if (Clips is { } clips)
        {
            animations = [.. clips.Select(static c => new AntAnimation(c.Name, [.. c.Sprites]))];
        }
    }

    protected override void OnStart()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _currentFrame = 1f;
        _isPlaying = true;
        _isPaused = false;
        _prevFrame = -1;
        _delay = 0f;
        if (initialAnimation is not null)
        {
            SwitchAnimation(initialAnimation);
        }
    }

    protected override void OnUpdate()
    {
        if (_isPlaying)
        {
            Step();
        }
        else if (_isPaused)
        {
            _delay -= Host.Time.DeltaTime;
            if (_delay <= 0f)
            {
                _isPlaying = true;
                _delay = 0f;
            }
        }
    }

    private void Step()
    {
        _complete = _complete switch
        {
            1 => 2,
            2 => 0,
            _ => _complete,
        };

        // The engine's delta is already scaled by the game's time scale.
        var advance = AnimationSpeed * Host.Time.DeltaTime * timeScale;
        _currentFrame += reverse ? -advance : advance;
        SetFrame(_currentFrame);
        if (!loop)
        {
            return;
        }

        var last = TotalFrames - 1;
        if (!reverse && _currentFrame > last)
        {
            _currentFrame = 0f;
            SetFrame(0f);
            Complete();
        }
        else if (reverse && _currentFrame < 0f)
        {
            _currentFrame = last;
            SetFrame(last);
            Complete();
        }
    }

    private void Complete()
    {
        if (loop && loopDelay > 0f)
        {
            _delay = loopDelay;
            _isPlaying = false;
            _isPaused = true;
        }

        _complete = 1;
        EventAnimationComplete?.Invoke(this, _currentAnimation?.name ?? string.Empty);
    }

    private void Goto(int frame)
    {
        _currentFrame = Math.Clamp(frame - 1, 0, Math.Max(0, TotalFrames - 1));
        SetFrame(_currentFrame);
    }

    private void SetFrame(float position)
    {
        if (_currentAnimation is not { } animation)
        {
            return;
        }

        var index = RoundFrame(position);
        if (index < 0 || index == _prevFrame)
        {
            return;
        }

        _prevFrame = index;
        if (_sprite is not null)
        {
            _sprite.Sprite = animation.frames[index];
        }
    }

    /// <summary>The nearest whole frame (halves to even) within the frames; -1 for an animation without frames.</summary>
    private int RoundFrame(float position)
    {
        var count = TotalFrames;
        return count == 0 ? -1 : Math.Clamp((int)MathF.Round(position, MidpointRounding.ToEven), 0, count - 1);
    }
}
