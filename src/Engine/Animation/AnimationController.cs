using System.Text.Json.Serialization;

namespace Morrowfenwick.Engine.Animation;

/// <summary>
/// Plays named states with known lengths and reports how far the current one is (layer 0). Looping
/// states keep counting past 1 (1.5 is halfway through the second pass); others stop at 1.
/// </summary>
public sealed class AnimationController : Scene.Component
{
    private float _elapsed;

    /// <summary>The states this controller knows; the first plays at the start.</summary>
    public List<AnimationState> States { get; set; } = [];

    /// <summary>How fast time runs for the animation; 1 is game speed.</summary>
    public float Speed { get; set; } = 1f;

    [JsonIgnore]
    public AnimationState? Current { get; private set; }

    /// <summary>Passes through the current state of layer 0 so far.</summary>
    [JsonIgnore]
    public float NormalizedTime
    {
        get
        {
            if (Current is null || Current.Length <= 0f)
            {
                return Current is null ? 0f : 1f;
            }

            var passes = _elapsed / Current.Length;
            return Current.Loop ? passes : Math.Min(passes, 1f);
        }
    }

    /// <summary>The current state has played to its end (never true for a looping state).</summary>
    [JsonIgnore]
    public bool IsFinished => Current is not null && !Current.Loop && NormalizedTime >= 1f;

    public event Action<AnimationState>? StateFinished;

    public bool HasState(string name) => States.Exists(s => s.Name == name);

    public bool IsPlaying(string name) => Current?.Name == name;

    /// <summary>Starts a state from its beginning, or at a share of its length.</summary>
    public void Play(string name, float normalizedStart = 0f)
    {
        var state = States.Find(s => s.Name == name)
            ?? throw new ArgumentException($"The animation controller on '{Owner?.Path}' has no state '{name}'.", nameof(name));
        Current = state;
        _elapsed = normalizedStart * state.Length;
    }

    protected internal override void OnFirstFrame()
    {
        if (Current is null && States.Count > 0)
        {
            Play(States[0].Name);
        }
    }

    protected internal override void OnFrame()
    {
        if (Current is null)
        {
            return;
        }

        var wasFinished = IsFinished;
        _elapsed += Host.Time.DeltaTime * Speed;
        if (!wasFinished && IsFinished)
        {
            StateFinished?.Invoke(Current);
        }
    }
}
