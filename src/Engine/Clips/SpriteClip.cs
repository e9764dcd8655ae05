/*
 * Holds a clip's frames, rate and named frame runs, all checked in the constructor. ClipPlayer
 * relies on those checks: it divides by the frame rate and indexes the sprites with a sequence's
 * frames without testing them again. The dictionary serves lookup by name, while the list keeps
 * the sequences in order.
 */
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Clips;

/// <summary>
/// A frame animation: sprites shown one after another at a frame rate, with named sequences of frames.
/// There is always a "Default" sequence; when none is given it covers every frame.
/// </summary>
public sealed class SpriteClip
{
    public const string DefaultSequenceName = "Default";

    /// <summary>
    /// Names are case-sensitive: "walk" does not find "Walk".
    /// </summary>
    private readonly Dictionary<string, ClipSequence> _byName = new(StringComparer.Ordinal);

    public SpriteClip(string name, IReadOnlyList<Sprite> sprites, float frameRate, IReadOnlyList<ClipSequence>? sequences = null)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        if (sprites.Count == 0)
        {
            throw new ArgumentException($"Clip '{name}' has no frames.", nameof(sprites));
        }

        // A rate of zero would make a sequence last forever in ClipPlayer, which divides the frame
        // count by it.
        if (!float.IsFinite(frameRate) || frameRate <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, $"Clip '{name}' needs a positive frame rate.");
        }

        Name = name;
        // The list is kept, not copied, and the sequences are checked against its present count,
        // so it must not shrink later.
        Sprites = sprites;
        FrameRate = frameRate;
        var list = new List<ClipSequence>();
        foreach (var sequence in sequences ?? [])
        {
            Check(name, sequence, sprites.Count);
            if (!_byName.TryAdd(sequence.Name, sequence))
            {
                throw new ArgumentException($"Clip '{name}' has two sequences named '{sequence.Name}'.", nameof(sequences));
            }

            list.Add(sequence);
        }

        // A "Default" given by the caller wins and keeps its place. Otherwise one is put in front:
        // "walk" and "run" over 8 frames become Default (0, 8), walk, run.
        if (!_byName.ContainsKey(DefaultSequenceName))
        {
            var whole = new ClipSequence(DefaultSequenceName, 0, sprites.Count);
            _byName.Add(DefaultSequenceName, whole);
            list.Insert(0, whole);
        }

        Sequences = list;
    }

    public string Name { get; }

    public IReadOnlyList<Sprite> Sprites { get; }

    /// <summary>Frames per second.</summary>
    public float FrameRate { get; }

    public IReadOnlyList<ClipSequence> Sequences { get; }

    /// <summary>
    /// Cannot fail, because the constructor makes sure the entry exists.
    /// </summary>
    public ClipSequence DefaultSequence => _byName[DefaultSequenceName];

    /// <summary>Seconds that all frames take at the clip's frame rate.</summary>
    public float Length => Sprites.Count / FrameRate;

    /// <summary>
    /// Gives null for an unknown name; ClipPlayer.Play turns that into an exception, while its
    /// first frame without auto-play just shows nothing new.
    /// </summary>
    public ClipSequence? FindSequence(string name) => _byName.GetValueOrDefault(name);

    private static void Check(string clip, ClipSequence sequence, int frames)
    {
        if (string.IsNullOrEmpty(sequence.Name))
        {
            throw new ArgumentException($"Clip '{clip}' has a sequence without a name.", nameof(sequence));
        }

        // Start plus count is the exclusive end and may equal the frame count: of 8 frames, start
        // 5 with count 3 passes, with count 4 it throws.
        if (sequence.StartFrame < 0 || sequence.FrameCount <= 0 || sequence.StartFrame + sequence.FrameCount > frames)
        {
            throw new ArgumentException(
                $"Sequence '{sequence.Name}' of clip '{clip}' runs from frame {sequence.StartFrame} for {sequence.FrameCount} frames; the clip has {frames}.",
                nameof(sequence));
        }
    }
}
