using Morrowfenwick.Engine.Scene;

/// <summary>
/// Base of the client's own scene components. The engine's hooks only forward to these template
/// operations, so every component of the client has the same life cycle vocabulary.
/// </summary>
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

    protected sealed override void OnPhysicsStep() => OnFixedUpdate();

    protected sealed override void OnFrame() => OnUpdate();

    protected sealed override void OnAfterFrame() => OnLateUpdate();

    protected sealed override void OnDestroyed() => OnDestroyMe();
}
