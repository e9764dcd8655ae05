namespace VarnClient.Logic.Event;

/// <summary>
/// A scene-event parameter that cannot be read as its event requires. The event manager reports it with the
/// script, the step and the event, and ends the script there.
/// </summary>
public sealed class SceneEventDataException : Exception
{
    public SceneEventDataException(string message)
        : base(message)
    {
    }

    public SceneEventDataException()
    {
    }

    public SceneEventDataException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
