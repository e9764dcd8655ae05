using System.Numerics;
using System.Runtime.CompilerServices;

namespace VarnClient.Component;

/// <summary>
/// The events every joystick of one client session shares. They belong to the session's entry component, so a
/// client started again starts with no listeners, and a listener of a session that has gone is never called.
/// </summary>
internal sealed class JoystickEvents
{
    private static readonly ConditionalWeakTable<Main, JoystickEvents> OfSession = [];

    public event Action<Vector2>? Started;

    public event Action<Vector2, float>? Moved;

    public event Action? Ended;

    /// <summary>The events of the running session, or none while no entry component runs.</summary>
    public static JoystickEvents? Current => ManagementCenter.main is { IsDestroyed: false } main ? OfSession.GetOrCreateValue(main) : null;

    /// <summary>The events of the running session, or an error that says how a session starts.</summary>
    public static JoystickEvents Require() =>
        Current ?? throw new InvalidOperationException(
            "No client session runs: joystick events are kept by the entry component Main on the object tagged \"GameManager\".");

    public void RaiseStarted(Vector2 direction) => Started?.Invoke(direction);

    public void RaiseMoved(Vector2 direction, float angle) => Moved?.Invoke(direction, angle);

    public void RaiseEnded() => Ended?.Invoke();
}
