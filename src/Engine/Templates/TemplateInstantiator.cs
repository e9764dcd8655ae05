using System.Text.Json;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// Builds objects from templates and copies live objects. Every asset the tree names is resolved first, so a
/// missing one builds nothing. The new tree is built inactive, so no hook runs on a half-built tree; once every
/// object and component exists, the settings that name objects of the tree are set, and the tree is switched on.
/// If any part fails, the whole new tree is removed again.
/// </summary>
public static class TemplateInstantiator
{
    public static SceneObject Instantiate(this ObjectTemplate template, SceneGraph graph, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(graph);
        var assets = AssetSettings.Resolve(template, graph.Host.Assets, parent?.Path ?? string.Empty);
        return Build([template], graph, parent, [assets])[0];
    }

    /// <summary>
    /// Builds templates whose assets have been resolved already, side by side under one parent (the roots of a scene),
    /// so that an object setting of one may name an object of another.
    /// </summary>
    internal static IReadOnlyList<SceneObject> Build(
        IReadOnlyList<ObjectTemplate> templates, SceneGraph graph, SceneObject? parent, IReadOnlyList<Dictionary<AssetSetting, object>> assets)
    {
        var parentPath = parent?.Path ?? string.Empty;
        var built = new Dictionary<ObjectTemplate, SceneObject>();
        var made = new List<ObjectSettings.Built>();
        var roots = new List<SceneObject>(templates.Count);
        try
        {
            for (var i = 0; i < templates.Count; i++)
            {
                var root = graph.Create(templates[i].Name, parent);
                root.SetActive(false);
                roots.Add(root);
                Fill(root, templates[i], graph, parentPath, assets[i], built, made);
            }

            ObjectSettings.Apply(made, built);
        }
        catch
        {
            foreach (var root in roots)
            {
                root.Destroy();
            }

            graph.ProcessDestruction();
            throw;
        }

        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].KeepAlive = templates[i].KeepAlive && parent is null;
            roots[i].SetActive(templates[i].Active);
        }

        return roots;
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

    /// <summary>
    /// A template of a live object as it is now. A setting that holds an object of the captured tree holds its copy
    /// in what is built from the template; one that holds anything else keeps holding that.
    /// </summary>
    public static ObjectTemplate Capture(SceneObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var copies = new Dictionary<SceneObject, ObjectTemplate>();
        var toLink = new List<(ObjectSetting, SceneObject)>();
        var template = CaptureNode(node, node.Graph.Host.Components, copies, toLink);
        ObjectSettings.LinkCaptured(toLink, copies);
        return template;
    }

    private static ObjectTemplate CaptureNode(
        SceneObject node, ComponentRegistry registry, Dictionary<SceneObject, ObjectTemplate> copies, List<(ObjectSetting, SceneObject)> toLink)
    {
        var template = new ObjectTemplate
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
                    Objects = ObjectSettings.Capture(c, toLink),
                })
                .ToList(),
            Children = node.Children.Where(c => !c.IsDestroying).Select(c => CaptureNode(c, registry, copies, toLink)).ToList(),
        };
        copies.Add(node, template);
        return template;
    }

    private static void Fill(
        SceneObject node, ObjectTemplate template, SceneGraph graph, string parentPath, Dictionary<AssetSetting, object> assets,
        Dictionary<ObjectTemplate, SceneObject> built, List<ObjectSettings.Built> made)
    {
        var path = parentPath + "/" + template.Name;
        built[template] = node;
        node.Tag = template.Tag;
        node.Layer = template.Layer;
        node.LocalPosition = template.Position;
        node.LocalAngle = template.Angle;
        node.LocalScale = template.Scale;
        foreach (var component in template.Components)
        {
            var added = node.AddComponent(TemplateReader.CreateComponent(component, template.Source, path, assets));
            if (component.Objects.Count > 0)
            {
                made.Add(new ObjectSettings.Built(added, component, template.Source, path));
            }
        }

        foreach (var childTemplate in template.Children)
        {
            var child = graph.Create(childTemplate.Name, node);
            if (!childTemplate.Active)
            {
                child.SetActive(false);
            }

            Fill(child, childTemplate, graph, path, assets, built, made);
        }
    }
}
