using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// The settings of components that hold scene objects or components of their own template, directly or inside
/// lists and records of settings: taken out of the settings when a template is read, found in the template once
/// it is read whole, and set when it is built, after every object and component of the tree exists and before
/// any hook runs.
/// </summary>
/// <remarks>
/// A setting holds an object when its type is <see cref="SceneObject"/> or a component type; a list (array,
/// <c>List&lt;T&gt;</c>, <c>IList&lt;T&gt;</c>, <c>IReadOnlyList&lt;T&gt;</c>) of such, or of records that hold
/// such, is looked into element by element, and a record (a class of settings) property by property.
/// </remarks>
internal static class ObjectSettings
{
    // A record of settings nested deeper than this is not looked into; what it names fails as a bad setting.
    private const int MaxDepth = 16;

    public static bool IsObjectType(Type type) => type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type);

    /// <summary>True for a setting that holds objects itself or in a list of them; such settings are not written as JSON.</summary>
    public static bool HoldsObjects(Type type) => IsObjectType(type) || (ElementOf(type) is { } element && IsObjectType(element));

    /// <summary>Takes the object references out of a component's settings, checking their form; they become JSON nulls.</summary>
    public static IReadOnlyList<ObjectSetting> Take(JsonObject settings, Type type, string source, string path)
    {
        var taken = new List<ObjectSetting>();
        TakeFromRecord(settings, type, [], string.Empty, taken, source, path, 0);
        return taken.Count > 0 ? taken : [];
    }

    /// <summary>Finds the object each reference of the tree names, once the template is read whole.</summary>
    public static void Link(IReadOnlyList<ObjectTemplate> tops)
    {
        var pending = new Stack<(ObjectTemplate Node, string Path)>();
        for (var i = tops.Count - 1; i >= 0; i--)
        {
            pending.Push((tops[i], "/" + tops[i].Name));
        }

        while (pending.TryPop(out var item))
        {
            foreach (var component in item.Node.Components)
            {
                foreach (var setting in component.Objects)
                {
                    setting.TargetNode = FindTarget(tops, setting, component, item.Node.Source, item.Path);
                }
            }

            for (var i = item.Node.Children.Count - 1; i >= 0; i--)
            {
                var child = item.Node.Children[i];
                pending.Push((child, item.Path + "/" + child.Name));
            }
        }
    }

    /// <summary>
    /// The objects a live component holds. Each is found again in the copy when it lies in the copied tree (see
    /// <see cref="LinkCaptured"/>), and is shared as it is otherwise.
    /// </summary>
    public static IReadOnlyList<ObjectSetting> Capture(Component component, List<(ObjectSetting Setting, SceneObject Target)> toLink)
    {
        var captured = new List<ObjectSetting>();
        CaptureFromRecord(component, component.GetType(), [], string.Empty, captured, toLink, 0);
        return captured.Count > 0 ? captured : [];
    }

    /// <summary>Points the captured settings at the copies of their targets, or at the targets themselves when not copied.</summary>
    public static void LinkCaptured(List<(ObjectSetting Setting, SceneObject Target)> toLink, Dictionary<SceneObject, ObjectTemplate> copies)
    {
        foreach (var (setting, target) in toLink)
        {
            if (copies.TryGetValue(target, out var node))
            {
                setting.TargetNode = node;
                setting.OutsideTarget = null;
            }
        }
    }

    /// <summary>Sets every object setting of the components built, from the objects built for the template's nodes.</summary>
    public static void Apply(List<Built> made, Dictionary<ObjectTemplate, SceneObject> built)
    {
        foreach (var item in made)
        {
            foreach (var setting in item.Template.Objects)
            {
                setting.Apply(item.Component, Resolve(setting, item, built));
            }
        }
    }

    /// <summary>The element type of a list type, or null.</summary>
    public static Type? ElementOf(Type type)
    {
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        }

        if (!type.IsGenericType)
        {
            return null;
        }

        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            ? type.GetGenericArguments()[0]
            : null;
    }

    /// <summary>A class of settings that is looked into: not text, an asset, an object, a list or something with a converter.</summary>
    private static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && !BundleAssetTypes.IsAsset(type) && !IsObjectType(type)
        && ElementOf(type) is null && TemplateJson.Options.GetTypeInfo(type).Kind == JsonTypeInfoKind.Object;

    private static void TakeFromRecord(
        JsonObject json, Type type, ObjectSetting.Step[] steps, string prefix, List<ObjectSetting> taken, string source, string path, int depth)
    {
        foreach (var property in TemplateJson.Options.GetTypeInfo(type).Properties)
        {
            if (property.Set is null)
            {
                continue;
            }

            var key = json.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, property.Name, StringComparison.OrdinalIgnoreCase));
            if (key is null)
            {
                continue;
            }

            var field = prefix + property.Name;
            TakeValue(json[key], property.PropertyType, [.. steps, new(property, -1)], field, () => json[key] = null, taken, source, path, depth);
        }
    }

    private static void TakeValue(
        JsonNode? value, Type type, ObjectSetting.Step[] steps, string field, Action clear, List<ObjectSetting> taken, string source, string path, int depth)
    {
        if (value is null)
        {
            return;
        }

        if (IsObjectType(type))
        {
            ObjectReference reference;
            try
            {
                reference = ObjectReference.Read(value.Deserialize<JsonElement>());
            }
            catch (FormatException e)
            {
                throw new TemplateException(source, path, field, e.Message, e);
            }

            taken.Add(new ObjectSetting(field, type, steps, reference));
            clear();
            return;
        }

        if (depth >= MaxDepth)
        {
            return;
        }

        if (ElementOf(type) is { } element && value is JsonArray array && (IsObjectType(element) || IsRecord(element)))
        {
            for (var i = 0; i < array.Count; i++)
            {
                var index = i;
                TakeValue(array[i], element, [.. steps, new(null, i)], $"{field}[{i}]", () => array[index] = null, taken, source, path, depth + 1);
            }
        }
        else if (value is JsonObject record && IsRecord(type))
        {
            TakeFromRecord(record, type, steps, field + ".", taken, source, path, depth + 1);
        }
    }

    private static void CaptureFromRecord(
        object record, Type type, ObjectSetting.Step[] steps, string prefix, List<ObjectSetting> captured,
        List<(ObjectSetting, SceneObject)> toLink, int depth)
    {
        foreach (var property in TemplateJson.Options.GetTypeInfo(type).Properties)
        {
            if (property.Set is null || property.Get is null)
            {
                continue;
            }

            CaptureValue(property.Get(record), property.PropertyType, [.. steps, new(property, -1)], prefix + property.Name, captured, toLink, depth);
        }
    }

    private static void CaptureValue(
        object? value, Type type, ObjectSetting.Step[] steps, string field, List<ObjectSetting> captured,
        List<(ObjectSetting, SceneObject)> toLink, int depth)
    {
        if (value is null)
        {
            return;
        }

        if (IsObjectType(type))
        {
            var (target, index) = value switch
            {
                SceneObject node => (node, -1),
                Component component => (component.Owner, component.Owner.Components.Where(static c => !c.IsDestroyed).ToList().IndexOf(component)),
                _ => ((SceneObject?)null, -1),
            };
            if (target is null || target.IsDestroyed || (value is Component { IsDestroyed: true }))
            {
                return;
            }

            var setting = new ObjectSetting(field, type, steps, reference: null) { ComponentIndex = index, OutsideTarget = value };
            captured.Add(setting);
            toLink.Add((setting, target));
            return;
        }

        if (depth >= MaxDepth)
        {
            return;
        }

        if (ElementOf(type) is { } element && value is IList list && (IsObjectType(element) || IsRecord(element)))
        {
            for (var i = 0; i < list.Count; i++)
            {
                CaptureValue(list[i], element, [.. steps, new(null, i)], $"{field}[{i}]", captured, toLink, depth + 1);
            }
        }
        else if (IsRecord(type))
        {
            CaptureFromRecord(value, type, steps, field + ".", captured, toLink, depth + 1);
        }
    }

    private static ObjectTemplate FindTarget(
        IReadOnlyList<ObjectTemplate> tops, ObjectSetting setting, ComponentTemplate component, string source, string path)
    {
        var reference = setting.Reference!;
        var node = tops.FirstOrDefault(t => t.Name == reference.Names[0]);
        for (var i = 1; node is not null && i < reference.Names.Count; i++)
        {
            node = node.Children.FirstOrDefault(c => c.Name == reference.Names[i]);
        }

        if (node is null)
        {
            throw new TemplateException(source, path, setting.Field,
                $"{component.TypeName} names {reference} as its {setting.Field}, but the template has no object at that path.");
        }

        if (setting.TargetType != typeof(SceneObject) && !node.Components.Any(c => setting.TargetType.IsAssignableFrom(c.Type)))
        {
            throw new TemplateException(source, path, setting.Field,
                $"{component.TypeName} names {reference} as its {setting.Field}, but that object has no {setting.TargetType.Name}.");
        }

        return node;
    }

    private static object? Resolve(ObjectSetting setting, Built item, Dictionary<ObjectTemplate, SceneObject> built)
    {
        if (setting.TargetNode is null)
        {
            return setting.OutsideTarget switch
            {
                SceneObject node when !node.IsDestroyed => node,
                Component component when !component.IsDestroyed => component,
                _ => null,
            };
        }

        var what = setting.Reference?.ToString() ?? $"the object '{setting.TargetNode.Name}'";
        if (!built.TryGetValue(setting.TargetNode, out var target))
        {
            throw new TemplateException(item.Source, item.Path, setting.Field,
                $"{item.Template.TypeName} names {what} as its {setting.Field}, which is not part of what is being built.");
        }

        if (setting.TargetType == typeof(SceneObject))
        {
            return target;
        }

        var components = target.Components;
        if (setting.ComponentIndex >= 0 && setting.ComponentIndex < components.Count
            && setting.TargetType.IsInstanceOfType(components[setting.ComponentIndex]))
        {
            return components[setting.ComponentIndex];
        }

        return components.FirstOrDefault(setting.TargetType.IsInstanceOfType)
            ?? throw new TemplateException(item.Source, item.Path, setting.Field,
                $"{item.Template.TypeName} names {what} as its {setting.Field}, but that object has no {setting.TargetType.Name}.");
    }

    /// <summary>A component made from its template while a tree is built, with where it stands for messages.</summary>
    internal readonly record struct Built(Component Component, ComponentTemplate Template, string Source, string Path);
}
