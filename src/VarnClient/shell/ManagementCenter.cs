using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Scene;
using VarnClient.Manager;
using VarnCommon.Data;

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
    public static GameBehaviour? main => ClientSession.Current?.Entry is { IsDestroyed: false } entry ? entry : null;

    public static BaseManager? GetManager(string managerName) => BaseBehaviour.GetManager(managerName);

    public static object? GetExtManager(string managerName) => BaseBehaviour.GetExtManager(managerName);

    /// <summary>
    /// The frame manager registered under T's short class name; the configuration and table managers, which are
    /// extension managers, through their accessors.
    /// </summary>
    public static T? GetManager<T>()
        where T : class => typeof(T) == typeof(ConfigManager) ? BaseBehaviour.configMgr as T
        : typeof(T) == typeof(TableManager) ? BaseBehaviour.tableMgr as T
        : BaseBehaviour.GetManager<T>();
}
