using Morrowfenwick.Engine.Scene;

/// <summary>
/// Base of the client's own scene components. The engine's hooks only forward to these template
/// operations, so every component of the client has the same life cycle vocabulary.
/// </summary>
/// <remarks>
/// The frame loop visits a per-frame hook only for the types that override the operation it forwards to, so a
/// component that overrides none of them (a pool marker, say) costs a frame nothing.
/// </remarks>
public abstract class GameBehaviour : Component
{
    /// <summary>When the component is created.</summary>
    protected virtual void OnAwake()
    {
    }

    /// <summary>Before the component's first frame.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Each physics step.</summary>
    protected virtual void OnFixedUpdate()
    {
    }

    /// <summary>Each frame.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Each frame, after every frame update.</summary>
    protected virtual void OnLateUpdate()
    {
    }

    /// <summary>When the component is destroyed.</summary>
    protected virtual void OnDestroyMe()
    {
    }

    protected sealed override void OnCreated() => OnAwake();

    protected sealed override void OnFirstFrame() => OnStart();

    [HookForwardsTo(nameof(OnFixedUpdate))]
    protected sealed override void OnPhysicsStep() => OnFixedUpdate();

    [HookForwardsTo(nameof(OnUpdate))]
    protected sealed override void OnFrame() => OnUpdate();

    [HookForwardsTo(nameof(OnLateUpdate))]
    protected sealed override void OnAfterFrame() => OnLateUpdate();

    protected sealed override void OnDestroyed() => OnDestroyMe();
}
