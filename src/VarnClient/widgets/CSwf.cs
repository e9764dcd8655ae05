using System.Collections;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Diagnostics;

namespace VarnClient.Component;

/// <summary>
/// The animated clip of a character or a flash effect: a set of clips by name ("idle", "run", "attack", …) shown in
/// the clip renderer on its object and played by the clip controller beside it, looped or once; a clip played
/// once reports its name when it has stopped.
/// </summary>
/// <remarks>
/// A clip's key is the second piece of its asset name split at "_": "11000_attack" is "attack". The stop report is
/// raised by a routine on a later frame, never inside <see cref="PlaySwfClip"/>, so a caller can subscribe after
/// asking.
/// </remarks>
public sealed class CSwf : GameBehaviour
{
    /// <summary>The drawing order the clip renderer takes at start-up.</summary>
    public const int DrawingOrder = 3;

    private const string DefaultClip = "Default";

    private readonly Dictionary<string, SpriteClip> _swfAssets = new(StringComparer.Ordinal);

    /// <summary>Raised with the clip's name when a clip played once has stopped.</summary>
    public event Action<string>? onStopPlayingEvent;

    /// <summary>The clips the template gives, keyed at start-up like <see cref="AddSwfClip"/>.</summary>
    public SpriteClip[]? Clips { get; set; }

    /// <summary>The clip renderer on the same object.</summary>
    [JsonIgnore]
    public ClipRenderer? swfClip { get; private set; }

    /// <summary>The clip controller on the same object.</summary>
    [JsonIgnore]
    public ClipPlayer? swfCtrl { get; private set; }

    /// <summary>The clips by key.</summary>
    [JsonIgnore]
    public IReadOnlyDictionary<string, SpriteClip> swfAssets => _swfAssets;

    public void SetLoopMode(SwfLoopMode v)
    {
        if (swfCtrl is not null)
        {
            swfCtrl.Loop = v == SwfLoopMode.Loop;
        }
    }

    /// <summary>Keeps a clip under its key; a key already present keeps its clip and the newcomer is logged as an error.</summary>
    public void AddSwfClip(SpriteClip asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var pieces = asset.Name.Split('_');
        if (pieces.Length < 2)
        {
            Log.Error($"AddSwfClip: the clip \"{asset.Name}\" on '{Owner.Path}' has no key after a \"_\".");
            return;
        }

        if (!_swfAssets.TryAdd(pieces[1], asset))
        {
            Log.Error($"AddSwfClip: the clip \"{asset.Name}\" on '{Owner.Path}' is refused: the key \"{pieces[1]}\" is taken by \"{_swfAssets[pieces[1]].Name}\".");
        }
    }

    public SpriteClip? GetSwfClip(string clipName) => _swfAssets.GetValueOrDefault(clipName);

    /// <summary>Shows the clip and plays its "Default" sequence, looped, or once with a stop report on a later frame.</summary>
    public void PlaySwfClip(string clip, bool isLoopPlay)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (swfClip is null || swfCtrl is null)
        {
            return;
        }

        if (!_swfAssets.TryGetValue(clip, out var asset))
        {
            Log.Error("PlaySwfClip isnot exist:>" + clip);
            return;
        }

        swfClip.Clip = asset;
        SetLoopMode(isLoopPlay ? SwfLoopMode.Loop : SwfLoopMode.Once);
        if (isLoopPlay)
        {
            swfCtrl.Play(SpriteClip.DefaultSequenceName);
        }
        else
        {
            StartRoutine(PlayOnce(swfCtrl, clip));
        }
    }

    /// <summary>Plays the "Default" sequence of the clip shown, reporting "Default" when it stops; the argument is not used.</summary>
    public void PlayDefault(bool isLoopPlay)
    {
        if (swfClip is null || swfCtrl is null || swfCtrl.Clip is null)
        {
            return;
        }

        StartRoutine(PlayOnce(swfCtrl, DefaultClip));
    }

    public bool IsPlaying() => swfCtrl?.IsPlaying ?? false;

    protected override void OnAwake()
    {
        swfClip = GetComponent<ClipRenderer>();
        if (swfClip is not null)
        {
            swfClip.SortingOrder = DrawingOrder;
        }

        swfCtrl = GetComponent<ClipPlayer>();
        if (swfCtrl is not null)
        {
            swfCtrl.AutoPlay = false;
        }

        foreach (var clip in Clips ?? [])
        {
            AddSwfClip(clip);
        }
    }

    /// <summary>Plays the sequence, then waits on later frames until the controller stops or comes round.</summary>
    private IEnumerator PlayOnce(ClipPlayer controller, string clip)
    {
        var ended = false;
        void End(ClipPlayer _) => ended = true;
        controller.Play(SpriteClip.DefaultSequenceName);
        controller.Stopped += End;
        controller.Rewound += End;
        try
        {
            do
            {
                yield return null;
            }
            while (!ended);
        }
        finally
        {
            controller.Stopped -= End;
            controller.Rewound -= End;
        }

        onStopPlayingEvent?.Invoke(clip);
    }
}
