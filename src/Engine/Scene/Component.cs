using System.Collections;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Routines;

namespace Morrowfenwick.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The hooks run on the main thread in this order over a
/// component's life: created, enabled, first frame, then each frame physics step / frame / after-frame,
/// disabled when it or its object goes inactive, destroyed at the end of the frame it was destroyed in.
/// </summary>
/// <remarks>
/// A component's public read-write properties are its settings: templates store them and
/// <c>Instantiate</c> copies them. Runtime state belongs in fields or read-only properties.
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    [JsonIgnore]
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>Whether the component takes part in the frame while its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Owner?.Graph.RefreshComponent(this);
        }
    }

    [JsonIgnore]
    public bool IsActiveAndEnabled => _enabled && IsLive && !IsDestroyed;

    [JsonIgnore]
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked for destruction at the end of this frame; gets no more frame hooks.</summary>
    [JsonIgnore]
    public bool IsDestroying { get; internal set; }

    /// <summary>Created means its created hook has run (its object was active at least once).</summary>
    internal bool IsCreated { get; set; }

    /// <summary>Live means the enabled hook has run and the disabled hook has not run since.</summary>
    internal bool IsLive { get; set; }

    internal bool HasStarted { get; set; }

    internal bool QueuedForStart { get; set; }

    internal ComponentHooks Hooks { get; set; }

    /// <summary>Whether the component sits in the frame loop's lists of the hooks it overrides.</summary>
    internal bool InHookLists { get; set; }

    /// <summary>The host this component lives in.</summary>
    [JsonIgnore]
    protected EngineHost Host => Owner.Graph.Host;

    /// <summary>Starts a routine owned by this component; it stops when the component is destroyed or its object goes inactive.</summary>
    public Routine StartRoutine(IEnumerator steps) => Host.Routines.Start(this, steps);

    public void StopRoutine(Routine routine) => Host.Routines.Stop(routine);

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    public T? GetComponent<T>()
        where T : class => Owner.GetComponent<T>();

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Owner.Graph.DestroyComponent(this);

    /// <summary>
    /// Raised once when the component goes (after its destroyed hook), whether or not its object was ever
    /// active, so whoever keeps something for it can let go.
    /// </summary>
    public event Action<Component>? Retired;

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnAfterFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// Lets go of what the component holds for others once it is gone (controls drop their listeners, which
    /// would never be called again); runs for every destroyed component, created or not.
    /// </summary>
    private protected virtual void ReleaseOnDestroy()
    {
    }

    internal void NotifyRetired()
    {
        ReleaseOnDestroy();
        var retired = Retired;
        Retired = null;
        retired?.Invoke(this);
    }

    /// <summary>Called after the settings of a template were applied and before the created hook.</summary>
    protected internal virtual void OnSettingsLoaded()
    {
    }
}
