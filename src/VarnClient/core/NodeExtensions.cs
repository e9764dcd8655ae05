using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Scene;

namespace VarnClient.Extensions;

/// <summary>Helpers on scene objects. A path is a "/"-separated chain of child names below the object.</summary>
public static class NodeExtensions
{
    /// <summary>The object at the path below the node, or none.</summary>
    public static SceneObject? GetChild(this SceneObject? node, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return node?.Find(path);
    }

    /// <summary>The component T of the object at the path below the node, or none (also for no node).</summary>
    public static T? GetChild<T>(this SceneObject? node, string path)
        where T : class => node.GetChild(path)?.GetComponent<T>();

    /// <summary>The object at the path below the node's parent; for a root object, among the roots.</summary>
    public static SceneObject? GetPeer(this SceneObject node, string name)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(name);
        return node.Parent is null ? EngineHost.RequireCurrent().Scene.Find(name) : node.Parent.Find(name);
    }

    /// <summary>Destroys every child, from the last to the first; nothing for no node.</summary>
    public static void ClearChild(this SceneObject? node)
    {
        if (node is null)
        {
            return;
        }

        for (var i = node.Children.Count - 1; i >= 0; i--)
        {
            node.Children[i].Destroy();
        }
    }

    /// <summary>Gives the object and every descendant, inactive ones included, the named layer.</summary>
    public static void SetLayer(this SceneObject root, string layerName)
    {
        ArgumentNullException.ThrowIfNull(root);
        var layer = Layers.IndexOf(layerName);
        if (layer < 0)
        {
            throw new ArgumentException($"There is no layer named \"{layerName}\".", nameof(layerName));
        }

        // An explicit stack: deep trees do not grow the call stack.
        var pending = new Stack<SceneObject>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            node.Layer = layer;
            foreach (var child in node.Children)
            {
                pending.Push(child);
            }
        }
    }
}
