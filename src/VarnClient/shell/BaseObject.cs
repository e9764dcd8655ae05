using VarnClient.Utility;

/// <summary>
/// Base of the extension managers: plain objects that the registry ticks after the frame managers,
/// once they have set <see cref="isOnUpdate"/> in their <see cref="Initialize"/>.
/// </summary>
public abstract class BaseObject
{
    /// <summary>Whether the registry calls <see cref="OnUpdate"/> every frame.</summary>
    public bool isOnUpdate;

    /// <summary>The writable data folder, worked out anew on every call.</summary>
    protected static string DataPath => Util.DataPath;

    public abstract void Initialize();

    public abstract void OnUpdate(float deltaTime);

    public abstract void OnDispose();
}
