using Morrowfenwick.LuaBinding;

namespace VarnClient.Behaviour;

/// <summary>
/// Raises the per-frame, after-frame and physics-step beats into the scripts. It lives on the manager
/// object, which survives scene loads, so the scripts keep their beat across level changes.
/// </summary>
public sealed class LuaLoopComponent : GameBehaviour
{
    private LuaState? _state;

    /// <summary>Gives the component the VM whose beats it raises.</summary>
    public void Attach(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _state = state;
    }

    protected override void OnUpdate()
    {
        if (Live() is { } state)
        {
            state.Looper.RaiseFrame(Host.Time.DeltaTime);
        }
    }

    protected override void OnLateUpdate()
    {
        if (Live() is { } state)
        {
            state.Looper.RaiseAfterFrame(Host.Time.DeltaTime);
        }
    }

    protected override void OnFixedUpdate()
    {
        if (Live() is { } state)
        {
            state.Looper.RaisePhysicsStep(Host.Time.FixedDeltaTime);
        }
    }

    /// <summary>The scripts' listeners go with the component; the VM itself belongs to the host.</summary>
    protected override void OnDestroyMe()
    {
        Live()?.Looper.Clear();
        _state = null;
    }

    private LuaState? Live() => _state is { IsDisposed: false } state ? state : null;
}
