using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Scene;
using VarnClient.Manager;

/// <summary>
/// The registry as components and the script host see it, and the way to the entry component that runs
/// the client's routines.
/// </summary>
public static class ManagementCenter
{
    public const string ManagerTag = "GameManager";

    /// <summary>The active object tagged "GameManager"; looked up on every call, so a destroyed one is never returned.</summary>
    public static SceneObject? managerObject => EngineHost.Current?.Scene.FindWithTag(ManagerTag);

    /// <summary>The entry component of the running session; none before it is created and once it is destroyed.</summary>
    public static Main? main => ClientSession.Current?.Entry is { IsDestroyed: false } entry ? entry : null;

    public static BaseManager? GetManager(string managerName) => BaseBehaviour.GetManager(managerName);

    public static object? GetExtManager(string managerName) => BaseBehaviour.GetExtManager(managerName);

    public static T? GetManager<T>()
        where T : class => BaseBehaviour.GetManager<T>();
}
