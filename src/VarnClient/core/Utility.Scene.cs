using System.Numerics;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using VarnClient.Extensions;

public static partial class Utility
{
    /// <summary>A colour from 0-255 channel values, opaque.</summary>
    public static Color GetColor(float r, float g, float b) => new(r / 255f, g / 255f, b / 255f, 1f);

    public static SceneObject? Child(SceneObject? node, string path) => node.GetChild(path);

    public static T? Get<T>(SceneObject? node, string path)
        where T : class => node.GetChild<T>(path);

    public static SceneObject? Peer(SceneObject node, string name) => node.GetPeer(name);

    public static void ClearChild(SceneObject? node) => node.ClearChild();

    /// <summary>Activates the node and, recursively, every descendant.</summary>
    public static void ShowSubsActive(SceneObject trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        trans.SetActive(true);
        foreach (var child in trans.Children)
        {
            ShowSubsActive(child);
        }
    }

    public static SceneObject GetTopParent(SceneObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        return child.Root;
    }

    /// <summary>Whether a UI element that takes pointer hits lies at the screen position (pixels, origin top-left).</summary>
    public static bool IsPointerOverUIObject(Vector2 screenPosition) =>
        EngineHost.RequireCurrent().Events.Raycast(screenPosition) is not null;

    /// <summary>
    /// Moves the node's pivot to the centre of its sprites' bounds: the children move by minus that centre and
    /// the node by plus it, so nothing moves on screen.
    /// </summary>
    public static void ChangeBoundsCenter(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var position = parent.Position;
        var rotation = parent.Rotation;
        var scale = parent.LocalScale;
        parent.Position = Vector3.Zero;
        parent.Rotation = Quaternion.Identity;
        parent.LocalScale = Vector3.One;

        var renderers = parent.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        var sum = Vector2.Zero;
        foreach (var renderer in renderers)
        {
            sum += renderer.Bounds.Center;
        }

        var start = sum / CountNodes(parent);
        var min = start;
        var max = start;
        foreach (var renderer in renderers)
        {
            var (center, size) = renderer.Bounds;
            min = Vector2.Min(min, center - (size / 2f));
            max = Vector2.Max(max, center + (size / 2f));
        }

        parent.Position = position;
        parent.Rotation = rotation;
        parent.LocalScale = scale;
        var middle = (min + max) / 2f;
        var shift = new Vector3(middle.X, middle.Y, 0f);
        foreach (var child in parent.Children)
        {
            child.Position -= shift;
        }

        parent.Position += shift;
    }

    /// <summary>Adds a T after destroying every T the object already has.</summary>
    public static T Add<T>(SceneObject go)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(go);
        RemoveComponent<T>(go);
        return go.AddComponent<T>();
    }

    /// <summary>The object's T, added when it has none.</summary>
    public static T AddComponent<T>(SceneObject go)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetOrAddComponent<T>();
    }

    /// <summary>The T of the object at a path from the scene's roots, such as "/MainGame/UICanvas".</summary>
    public static T? GetComponent<T>(string path)
        where T : class => EngineHost.RequireCurrent().Scene.Find(path)?.GetComponent<T>();

    /// <summary>The T of the first object of that name in the scene.</summary>
    public static T? GetComp<T>(string name)
        where T : class => EngineHost.RequireCurrent().Scene.FindByName(name)?.GetComponent<T>();

    /// <summary>The T of the first descendant of that name below the node.</summary>
    public static T? GetSubComp<T>(SceneObject node, string name)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.FindDescendant(name)?.GetComponent<T>();
    }

    /// <summary>Destroys every T on the object.</summary>
    public static void RemoveComponent<T>(SceneObject go)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(go);
        foreach (var component in go.GetComponents<T>())
        {
            component.Destroy();
        }
    }

    /// <summary>Destroys every T on the object and its descendants, inactive ones included.</summary>
    public static void RemoveSubsComponent<T>(SceneObject go)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(go);
        foreach (var component in go.GetComponentsInChildren<T>(includeInactive: true))
        {
            component.Destroy();
        }
    }

    private static int CountNodes(SceneObject node)
    {
        var count = 1;
        foreach (var child in node.Children)
        {
            count += CountNodes(child);
        }

        return count;
    }
}
