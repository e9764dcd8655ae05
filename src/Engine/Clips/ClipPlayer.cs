using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Clips;

/// <summary>
/// Plays a clip's sequences, looped or once, at the clip's frame rate times <see cref="Speed"/> in game time,
/// showing each frame in the clip renderer, UI image or sprite renderer on its object, and reports when playing
/// stops and when a sequence comes round to its first frame again.
/// </summary>
/// <remarks>
/// Beside a <see cref="ClipRenderer"/> the player plays the clip that renderer shows: its <see cref="Clip"/> is the
/// renderer's, so whoever shows another clip there has it played next.
/// </remarks>
public sealed class ClipPlayer : Component
{
    private SpriteClip? _clip;
    private SpriteClip? _playingClip;
    private ClipSequence? _playing;
    private float _time;
    private float _speed = 1f;
    private ClipRenderer? _clipRenderer;
    private UiImage? _image;
    private SpriteRenderer? _spriteRenderer;

    /// <summary>The clip; templates name it by asset reference. Another clip stops the one playing.</summary>
    public SpriteClip? Clip
    {
        get => FindClipRenderer() is { } renderer ? renderer.Clip : _clip;
        set
        {
            if (value == Clip)
            {
                return;
            }

            if (FindClipRenderer() is { } renderer)
            {
                renderer.Clip = value;
            }
            else
            {
                _clip = value;
            }

            FrameIndex = -1;
            Halt();
        }
    }

    /// <summary>The sequence that auto-play and <see cref="Play"/> without a name start.</summary>
    public string Sequence { get; set; } = SpriteClip.DefaultSequenceName;

    public bool Loop { get; set; } = true;

    /// <summary>Whether the clip starts playing on the object's first frame.</summary>
    public bool AutoPlay { get; set; } = true;

    /// <summary>How fast the clip runs; 1 is its own frame rate, 0 holds the frame.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    [JsonIgnore]
    public bool IsPlaying { get; private set; }

    /// <summary>The frame shown, as an index into the clip's sprites; -1 while nothing is shown.</summary>
    [JsonIgnore]
    public int FrameIndex { get; private set; } = -1;

    /// <summary>Raised when playing stops: a sequence played once has shown its last frame for its time, or <see cref="Stop"/>.</summary>
    public event Action<ClipPlayer>? Stopped;

    /// <summary>Raised when a sequence goes back to its first frame while playing: a looped pass came round, or Play started again.</summary>
    public event Action<ClipPlayer>? Rewound;

    /// <summary>Plays a sequence of the clip from its first frame; a missing clip or sequence throws.</summary>
    public void Play(string? sequence = null, bool? loop = null)
    {
        var clip = Clip ?? throw new InvalidOperationException($"The clip player on '{Owner.Path}' has no clip to play.");
        var name = sequence ?? Sequence;
        var found = clip.FindSequence(name)
            ?? throw new ArgumentException($"The clip '{clip.Name}' on '{Owner.Path}' has no sequence '{name}'.", nameof(sequence));
        if (loop is { } looped)
        {
            Loop = looped;
        }

        var restarted = IsPlaying;
        _playing = found;
        _playingClip = clip;
        _time = 0f;
        IsPlaying = true;
        Show(0);
        if (restarted)
        {
            Rewound?.Invoke(this);
        }
    }

    /// <summary>Stops on the frame shown.</summary>
    public void Stop() => Halt();

    /// <summary>A clip given to the player before it met its renderer goes to the renderer, unless that shows one already.</summary>
    protected internal override void OnCreated()
    {
        if (_clip is not null && FindClipRenderer() is { Clip: null } renderer)
        {
            renderer.Clip = _clip;
        }
    }

    /// <summary>Starts playing, or, without auto-play, shows the first frame of the sequence and holds it.</summary>
    protected internal override void OnFirstFrame()
    {
        if (IsPlaying || Clip is not { } clip)
        {
            return;
        }

        if (AutoPlay)
        {
            Play();
        }
        else if (clip.FindSequence(Sequence) is { } sequence)
        {
            _playing = sequence;
            _playingClip = clip;
            Show(0);
        }
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || _playing is not { } sequence || _playingClip is not { } clip)
        {
            return;
        }

        if (Clip != clip)
        {
            // Someone showed another clip in the renderer: what was playing has stopped.
            Halt();
            return;
        }

        _time += Host.Time.DeltaTime * _speed;
        var length = sequence.FrameCount / clip.FrameRate;
        if (_time >= length)
        {
            if (!Loop)
            {
                Show(sequence.FrameCount - 1);
                Halt();
                return;
            }

            _time %= length;
            Show(Math.Min((int)(_time * clip.FrameRate), sequence.FrameCount - 1));
            Rewound?.Invoke(this);
            return;
        }

        Show(Math.Min((int)(_time * clip.FrameRate), sequence.FrameCount - 1));
    }

    private void Halt()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        Stopped?.Invoke(this);
    }

    private ClipRenderer? FindClipRenderer()
    {
        if (_clipRenderer is { IsDestroyed: false })
        {
            return _clipRenderer;
        }

        _clipRenderer = Owner?.GetComponent<ClipRenderer>();
        return _clipRenderer;
    }

    private void Show(int frame)
    {
        FrameIndex = _playing!.StartFrame + frame;
        if (FindClipRenderer() is { } renderer)
        {
            renderer.FrameIndex = FrameIndex;
            return;
        }

        var sprite = _playingClip!.Sprites[FrameIndex];
        if (_image is null && _spriteRenderer is null)
        {
            _image = GetComponent<UiImage>();
            _spriteRenderer = _image is null ? GetComponent<SpriteRenderer>() : null;
        }

        if (_image is not null)
        {
            _image.Sprite = sprite;
        }
        else if (_spriteRenderer is not null)
        {
            _spriteRenderer.Sprite = sprite;
        }
    }
}
