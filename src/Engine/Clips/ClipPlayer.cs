using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Clips;

/// <summary>
/// Shows a clip's frames one after another in the UI image or the sprite renderer on its object, looped or
/// once, at the clip's frame rate times <see cref="Speed"/> in game time.
/// </summary>
public sealed class ClipPlayer : Component
{
    private SpriteClip? _clip;
    private ClipSequence? _playing;
    private float _time;
    private float _speed = 1f;
    private UiImage? _image;
    private SpriteRenderer? _renderer;

    /// <summary>The clip; templates name it by asset reference. Another clip stops the one playing.</summary>
    public SpriteClip? Clip
    {
        get => _clip;
        set
        {
            if (value == _clip)
            {
                return;
            }

            _clip = value;
            _playing = null;
            IsPlaying = false;
            FrameIndex = -1;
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

    /// <summary>Raised when a sequence played once has shown its last frame for its time.</summary>
    public event Action<ClipPlayer>? Finished;

    /// <summary>Plays a sequence of the clip from its first frame; a missing clip or sequence throws.</summary>
    public void Play(string? sequence = null, bool? loop = null)
    {
        var clip = Clip ?? throw new InvalidOperationException($"The clip player on '{Owner.Path}' has no clip to play.");
        var name = sequence ?? Sequence;
        _playing = clip.FindSequence(name)
            ?? throw new ArgumentException($"The clip '{clip.Name}' on '{Owner.Path}' has no sequence '{name}'.", nameof(sequence));
        if (loop is { } looped)
        {
            Loop = looped;
        }

        _time = 0f;
        IsPlaying = true;
        Show(0);
    }

    /// <summary>Stops on the frame shown.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Starts playing, or, without auto-play, shows the first frame of the sequence and holds it.</summary>
    protected internal override void OnFirstFrame()
    {
        if (IsPlaying || Clip is null)
        {
            return;
        }

        if (AutoPlay)
        {
            Play();
        }
        else if (Clip.FindSequence(Sequence) is { } sequence)
        {
            _playing = sequence;
            Show(0);
        }
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || _playing is not { } sequence || Clip is not { } clip)
        {
            return;
        }

        _time += Host.Time.DeltaTime * _speed;
        var length = sequence.FrameCount / clip.FrameRate;
        if (_time >= length)
        {
            if (!Loop)
            {
                Show(sequence.FrameCount - 1);
                IsPlaying = false;
                Finished?.Invoke(this);
                return;
            }

            _time %= length;
        }

        Show(Math.Min((int)(_time * clip.FrameRate), sequence.FrameCount - 1));
    }

    private void Show(int frame)
    {
        FrameIndex = _playing!.StartFrame + frame;
        var sprite = Clip!.Sprites[FrameIndex];
        if (_image is null && _renderer is null)
        {
            _image = GetComponent<UiImage>();
            _renderer = _image is null ? GetComponent<SpriteRenderer>() : null;
        }

        if (_image is not null)
        {
            _image.Sprite = sprite;
        }
        else if (_renderer is not null)
        {
            _renderer.Sprite = sprite;
        }
    }
}
