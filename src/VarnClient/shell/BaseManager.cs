namespace VarnClient.Manager;

/// <summary>
/// Base of the frame managers: plain objects created once, registered under their short class name and
/// ticked every frame once they have set <see cref="isOnUpdate"/> in their <see cref="Initialize"/>.
/// </summary>
public abstract class BaseManager : BaseBehaviour
{
    /// <summary>Whether the registry calls <see cref="OnUpdate"/> every frame.</summary>
    public bool isOnUpdate;

    // Hides the registry's static operations of the same names: a manager's own come first inside it.
    public new abstract void Initialize();

    public new abstract void OnUpdate(float deltaTime);

    public abstract void OnDispose();
}
