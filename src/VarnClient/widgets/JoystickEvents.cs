using System.Numerics;

namespace VarnClient.Component;

/// <summary>
/// The events every joystick of one client session shares. They are a part of the session, so a client started
/// again starts with no listeners, and a listener of a session that has gone is never called.
/// </summary>
internal sealed class JoystickEvents
{
    public event Action<Vector2>? Started;

    public event Action<Vector2, float>? Moved;

    public event Action? Ended;

    /// <summary>The events of the running session, or none while no session runs or none has been asked for.</summary>
    public static JoystickEvents? Current => ClientSession.Current?.FindPart<JoystickEvents>();

    /// <summary>The events of the running session, made at first use; an error when no session runs.</summary>
    public static JoystickEvents Require() => ClientSession.Require().Part(static () => new JoystickEvents());

    public void RaiseStarted(Vector2 direction) => Started?.Invoke(direction);

    public void RaiseMoved(Vector2 direction, float angle) => Moved?.Invoke(direction, angle);

    public void RaiseEnded() => Ended?.Invoke();
}
