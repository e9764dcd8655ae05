using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Animation;
using Morrowfenwick.LuaBinding;

namespace VarnClient.Component;

/// <summary>
/// Plays a state of the animation controller on the same object and tells a script, once per play, when
/// the state has played to its end: <c>onPlayEnd(self, scene object)</c>.
/// </summary>
public sealed class CLuaAnimator : GameBehaviour
{
    /// <summary>Set by <see cref="Play"/>; cleared when the end has been reported.</summary>
    public bool canPlay;

    [JsonIgnore]
    public LuaTableRef? self { get; private set; }

    [JsonIgnore]
    public LuaFunctionRef? onPlayEnd { get; private set; }

    /// <summary>The animation controller on the same object, found when the component is created.</summary>
    [JsonIgnore]
    public AnimationController? animator { get; private set; }

    /// <summary>Takes the table and function to report to; ones given earlier are released.</summary>
    public void Initialize(LuaTableRef? self, LuaFunctionRef? endCall)
    {
        Dispose();
        this.self = self;
        onPlayEnd = endCall;
    }

    /// <summary>Starts the state from its beginning; nothing without a controller.</summary>
    public void Play(string animName)
    {
        ArgumentNullException.ThrowIfNull(animName);
        if (animator is null)
        {
            return;
        }

        animator.Play(animName);
        canPlay = true;
    }

    /// <summary>Releases the table and the function, when held.</summary>
    public void Dispose()
    {
        var table = self;
        var function = onPlayEnd;
        self = null;
        onPlayEnd = null;
        table?.Release();
        function?.Release();
    }

    protected override void OnAwake() => animator = GetComponent<AnimationController>();

    protected override void OnUpdate()
    {
        if (animator is null || !canPlay || animator.NormalizedTime < 1f)
        {
            return;
        }

        canPlay = false;
        onPlayEnd?.Call(self, Owner);
    }

    protected override void OnDestroyMe() => Dispose();
}
