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

#pragma warning disable IDE1006 // the documented names
    private static SceneObject? _managerObject;
    private static Main? _main;
#pragma warning restore IDE1006

    /// <summary>The active object tagged "GameManager"; looked up again once the cached one is destroyed.</summary>
    public static SceneObject? managerObject
    {
        get
        {
            if (!SceneObject.IsAlive(_managerObject))
            {
                _managerObject = EngineHost.Current?.Scene.FindWithTag(ManagerTag);
            }

            return _managerObject;
        }
    }

    /// <summary>The entry component on <see cref="managerObject"/>; looked up again once the cached one is destroyed.</summary>
    public static Main? main
    {
        get
        {
            if (_main is null || _main.IsDestroyed)
            {
                _main = managerObject?.GetComponent<Main>();
            }

            return _main;
        }
    }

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

    /// <summary>Drops the cached scene objects, for a registry that is built again.</summary>
    internal static void ForgetSceneObjects()
    {
        _managerObject = null;
        _main = null;
    }
}
