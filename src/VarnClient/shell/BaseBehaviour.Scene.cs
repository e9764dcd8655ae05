using System.Collections;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Routines;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Ui;
using EngineComponent = Morrowfenwick.Engine.Scene.Component;

public abstract partial class BaseBehaviour
{
    private Canvas? _uiCanvas;
    private SceneObject? _battleScene;
    private Camera? _battleCamera;

    /// <summary>The canvas of "/MainGame/UICanvas", looked up again once the cached one is destroyed.</summary>
    protected Canvas? uiCanvas
    {
        get
        {
            if (_uiCanvas is null || _uiCanvas.IsDestroyed)
            {
                _uiCanvas = EngineHost.Current?.Scene.Find("/MainGame/UICanvas")?.GetComponent<Canvas>();
            }

            return _uiCanvas;
        }
    }

    /// <summary>The object "/MainGame/BattleScene", looked up again once the cached one is destroyed.</summary>
    protected SceneObject? battleScene
    {
        get
        {
            if (!SceneObject.IsAlive(_battleScene))
            {
                _battleScene = EngineHost.Current?.Scene.Find("/MainGame/BattleScene");
            }

            return _battleScene;
        }
    }

    /// <summary>The scene's main camera, looked up again once the cached one is destroyed.</summary>
    protected Camera? battleCamera
    {
        get
        {
            if (_battleCamera is null || _battleCamera.IsDestroyed)
            {
                _battleCamera = Camera.Main;
            }

            return _battleCamera;
        }
    }

    /// <summary>Destroys a scene object or a component at the end of the frame; nothing for no object.</summary>
    public static void Destroy(object? obj) => Destroy(obj, 0f);

    /// <summary>Destroys a scene object or a component after <paramref name="t"/> seconds of game time.</summary>
    public static void Destroy(object? obj, float t)
    {
        switch (obj)
        {
            case null:
                return;
            case SceneObject node:
                node.Destroy(t);
                return;
            case EngineComponent component when t <= 0f:
                component.Destroy();
                return;
            case EngineComponent component:
                RequireEntryComponent().StartRoutine(DestroyLater(component, t));
                return;
            default:
                throw new ArgumentException($"Only scene objects and components can be destroyed, not {obj.GetType().Name}.", nameof(obj));
        }
    }

    /// <summary>A copy of a scene object, of a component with its object, or an object built from a template.</summary>
    protected T Instantiate<T>(T original)
        where T : class => (T)Copy(original);

    /// <summary>The copy <see cref="Instantiate{T}"/> makes, for callers without a behaviour (the scripts).</summary>
    internal static object Copy(object original)
    {
        ArgumentNullException.ThrowIfNull(original);
        return original switch
        {
            SceneObject node => node.Instantiate(),
            ObjectTemplate template => template.Instantiate(EngineHost.RequireCurrent().Scene),
            EngineComponent component => CopyOf(component),
            _ => throw new ArgumentException($"Only scene objects, components and templates can be copied, not {original.GetType().Name}.", nameof(original)),
        };
    }

    /// <summary>Starts a routine on the entry component, whoever asks, so it lives as long as the client session does.</summary>
    protected Routine StartCoroutine(IEnumerator routine) => RequireEntryComponent().StartRoutine(routine);

    private static GameBehaviour RequireEntryComponent() =>
        ManagementCenter.main
        ?? throw new InvalidOperationException("No entry component: routines run on the Main component of the object tagged \"GameManager\".");

    private static IEnumerator DestroyLater(EngineComponent component, float seconds)
    {
        yield return Wait.Seconds(seconds);
        component.Destroy();
    }

    private static EngineComponent CopyOf(EngineComponent component)
    {
        var live = component.Owner.Components.Where(static c => !c.IsDestroyed).ToList();
        var copy = component.Owner.Instantiate();
        return copy.Components[live.IndexOf(component)];
    }
}
