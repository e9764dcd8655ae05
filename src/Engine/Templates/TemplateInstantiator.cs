using System.Text.Json;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// Builds objects from templates and copies live objects. Every asset the tree names is resolved first, so a
/// missing one builds nothing. The new tree is built inactive, so no hook runs on a half-built tree, and is
/// switched on once complete; if any part fails, the whole new tree is removed again.
/// </summary>
public static class TemplateInstantiator
{
    public static SceneObject Instantiate(this ObjectTemplate template, SceneGraph graph, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(graph);
        return Build(template, graph, parent, AssetSettings.Resolve(template, graph.Host.Assets, parent?.Path ?? string.Empty));
    }

    /// <summary>Builds a template whose assets have been resolved already.</summary>
    internal static SceneObject Build(ObjectTemplate template, SceneGraph graph, SceneObject? parent, Dictionary<AssetSetting, object> assets)
    {
        var parentPath = parent?.Path ?? string.Empty;
        var root = graph.Create(template.Name, parent);
        root.SetActive(false);
        try
        {
            Fill(root, template, graph, parentPath, assets);
        }
        catch
        {
            root.Destroy();
            graph.ProcessDestruction();
            throw;
        }

        root.KeepAlive = template.KeepAlive && parent is null;
        root.SetActive(template.Active);
        return root;
    }

    /// <summary>A deep copy of a live object: its settings, components and descendants, under the given parent.</summary>
    public static SceneObject Instantiate(this SceneObject original, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = Capture(original).Instantiate(original.Graph, parent);
        if (parent is null)
        {
            copy.LocalPosition = original.Position;
        }

        return copy;
    }

    /// <summary>A template of a live object as it is now.</summary>
    public static ObjectTemplate Capture(SceneObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var registry = node.Graph.Host.Components;
        return new ObjectTemplate
        {
            Name = node.Name,
            Tag = node.Tag,
            Layer = node.Layer,
            Active = node.ActiveSelf,
            Position = node.LocalPosition,
            Angle = node.LocalAngle,
            Scale = node.LocalScale,
            Source = node.Path,
            Components = node.Components
                .Where(c => !c.IsDestroyed)
                .Select(c => new ComponentTemplate(
                    registry.NameOf(c.GetType()) ?? c.GetType().Name,
                    c.GetType(),
                    JsonSerializer.SerializeToElement(c, c.GetType(), TemplateJson.Options))
                {
                    Assets = AssetSettings.Capture(c),
                })
                .ToList(),
            Children = node.Children.Where(c => !c.IsDestroying).Select(Capture).ToList(),
        };
    }

    private static void Fill(
        SceneObject node, ObjectTemplate template, SceneGraph graph, string parentPath, Dictionary<AssetSetting, object> assets)
    {
        var path = parentPath + "/" + template.Name;
        node.Tag = template.Tag;
        node.Layer = template.Layer;
        node.LocalPosition = template.Position;
        node.LocalAngle = template.Angle;
        node.LocalScale = template.Scale;
        foreach (var component in template.Components)
        {
            node.AddComponent(TemplateReader.CreateComponent(component, template.Source, path, assets));
        }

        foreach (var childTemplate in template.Children)
        {
            var child = graph.Create(childTemplate.Name, node);
            if (!childTemplate.Active)
            {
                child.SetActive(false);
            }

            Fill(child, childTemplate, graph, path, assets);
        }
    }
}
