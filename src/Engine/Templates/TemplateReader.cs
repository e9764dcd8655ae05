using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// Reads templates and scenes from JSON and checks them whole before anything is built: valid JSON,
/// known keys, registered component types, settings of the right types. Safe to use off the main thread.
/// </summary>
/// <remarks>
/// An object is written as <c>{"name": "Panel", "tag": "UICanvas", "layer": "UI", "active": true,
/// "keepAlive": false, "position": [0, 0], "angle": 0, "scale": [1, 1], "components": [{"type":
/// "Camera", "size": 5}], "children": [...]}</c>; a scene as <c>{"objects": [...]}</c>. A setting that
/// holds an asset names it by reference, <c>"sprite": {"builtin": "Ui/Title/Panel"}</c> or
/// <c>"clip": {"bundle": "UI/Title", "asset": "Lantern"}</c> (<see cref="Resources.AssetReference"/>), resolved
/// when the template is built. A setting that holds a scene object or a component of the same template names the
/// object by path from the top, <c>"canvas": {"object": "MainGame/UICanvas"}</c> (<see cref="ObjectReference"/>):
/// the path is checked when the template is read and the object set when it is built.
/// </remarks>
public sealed class TemplateReader
{
    private static readonly HashSet<string> ObjectKeys =
        ["name", "tag", "layer", "active", "keepAlive", "position", "angle", "scale", "components", "children"];

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly ComponentRegistry _registry;

    public TemplateReader(ComponentRegistry registry)
    {
        _registry = registry;
    }

    public ObjectTemplate ReadObject(string json, string source)
    {
        using var document = Parse(json, source);
        var root = ReadNode(document.RootElement, source, parentPath: string.Empty);
        ObjectSettings.Link([root]);
        return root;
    }

    public ObjectTemplate ReadObject(byte[] utf8, string source) => ReadObject(Encoding.UTF8.GetString(utf8), source);

    public SceneTemplate ReadScene(string json, string name, string source)
    {
        using var document = Parse(json, source);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateException(source, null, null, "A scene must be a JSON object with an \"objects\" array.");
        }

        foreach (var property in root.EnumerateObject())
        {
            if (property.Name != "objects")
            {
                throw new TemplateException(source, null, property.Name, "Unknown key; a scene has only \"objects\".");
            }
        }

        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw new TemplateException(source, null, "objects", "Expected an array of objects.");
        }

        var roots = objects.EnumerateArray().Select(o => ReadNode(o, source, string.Empty)).ToList();
        ObjectSettings.Link(roots);
        return new SceneTemplate(name, roots);
    }

    /// <summary>
    /// Makes a component of a registered type from its settings, without attaching it, and gives it the assets
    /// its asset settings were resolved to (none while a template is only being checked).
    /// </summary>
    internal static Component CreateComponent(
        ComponentTemplate template, string source, string objectPath, IReadOnlyDictionary<AssetSetting, object>? assets = null)
    {
        try
        {
            var component = (Component?)template.Settings.Deserialize(template.Type, TemplateJson.Options)
                ?? throw new TemplateException(source, objectPath, null, $"The settings of {template.TypeName} are null.");
            if (assets is not null)
            {
                foreach (var setting in template.Assets)
                {
                    setting.Apply(component, assets[setting]);
                }
            }

            component.OnSettingsLoaded();
            return component;
        }
        catch (JsonException e)
        {
            var field = e.Path is { Length: > 2 } path ? path[2..] : null;
            throw new TemplateException(source, objectPath, field,
                $"The {template.TypeName} setting is not valid: {FirstSentence(e.Message)}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            throw new TemplateException(source, objectPath, null, $"{template.TypeName} cannot be made from its settings: {e.Message}", e);
        }
    }

    private static JsonDocument Parse(string json, string source)
    {
        try
        {
            return JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new TemplateException(source, null, null,
                $"Not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}).", e);
        }
    }

    private ObjectTemplate ReadNode(JsonElement node, string source, string parentPath)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateException(source, parentPath.Length == 0 ? null : parentPath, null, "An object must be a JSON object.");
        }

        var name = node.TryGetProperty("name", out var nameValue) && nameValue.ValueKind == JsonValueKind.String
            ? nameValue.GetString()!
            : throw new TemplateException(source, parentPath + "/?", "name", "Every object needs a \"name\" string.");
        var path = parentPath + "/" + name;
        foreach (var property in node.EnumerateObject())
        {
            if (!ObjectKeys.Contains(property.Name))
            {
                throw new TemplateException(source, path, property.Name, "Unknown key for an object.");
            }
        }

        return new ObjectTemplate
        {
            Name = name,
            Source = source,
            Tag = ReadString(node, "tag", source, path) ?? Tags.Untagged,
            Layer = ReadLayer(node, source, path),
            Active = ReadBool(node, "active", source, path) ?? true,
            KeepAlive = ReadBool(node, "keepAlive", source, path) ?? false,
            Position = ReadVector(node, "position", source, path, Vector3.Zero),
            Angle = ReadFloat(node, "angle", source, path) ?? 0f,
            Scale = ReadVector(node, "scale", source, path, Vector3.One),
            Components = ReadComponents(node, source, path),
            Children = ReadArray(node, "children", source, path).Select(c => ReadNode(c, source, path)).ToList(),
        };
    }

    private List<ComponentTemplate> ReadComponents(JsonElement node, string source, string path)
    {
        var components = new List<ComponentTemplate>();
        foreach (var element in ReadArray(node, "components", source, path))
        {
            if (element.ValueKind != JsonValueKind.Object
                || !element.TryGetProperty("type", out var typeValue) || typeValue.ValueKind != JsonValueKind.String)
            {
                throw new TemplateException(source, path, "components", "Every component needs a \"type\" string.");
            }

            var typeName = typeValue.GetString()!;
            if (!_registry.TryResolve(typeName, out var type))
            {
                throw new TemplateException(source, path, "components",
                    $"The component type '{typeName}' is not registered.");
            }

            var settings = JsonNode.Parse(element.GetRawText())!.AsObject();
            settings.Remove("type");
            RefuseUnknownSettings(settings, typeName, type, source, path);
            var assets = AssetSettings.Take(settings, type, source, path);
            var objects = ObjectSettings.Take(settings, type, source, path);
            var template = new ComponentTemplate(typeName, type, JsonSerializer.SerializeToElement(settings)) { Assets = assets, Objects = objects };

            // Made once here so that a bad setting fails the whole read, not a later instantiation.
            CreateComponent(template, source, path);
            components.Add(template);
        }

        return components;
    }

    /// <summary>
    /// A key must name a setting of the type. Runtime-only properties count as unknown, so a template
    /// cannot set them and a typo is not silently dropped.
    /// </summary>
    private static void RefuseUnknownSettings(JsonObject settings, string typeName, Type type, string source, string path)
    {
        var known = TemplateJson.Options.GetTypeInfo(type).Properties;
        foreach (var (key, _) in settings)
        {
            if (!known.Any(p => p.Set is not null && string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase)))
            {
                throw new TemplateException(source, path, key, $"{typeName} has no setting of this name.");
            }
        }
    }

    private static IEnumerable<JsonElement> ReadArray(JsonElement node, string key, string source, string path)
    {
        if (!node.TryGetProperty(key, out var value))
        {
            return [];
        }

        return value.ValueKind == JsonValueKind.Array
            ? value.EnumerateArray().ToList()
            : throw new TemplateException(source, path, key, "Expected an array.");
    }

    private static string? ReadString(JsonElement node, string key, string source, string path)
    {
        if (!node.TryGetProperty(key, out var value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : throw new TemplateException(source, path, key, "Expected a string.");
    }

    private static bool? ReadBool(JsonElement node, string key, string source, string path)
    {
        if (!node.TryGetProperty(key, out var value))
        {
            return null;
        }

        return value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean()
            : throw new TemplateException(source, path, key, "Expected true or false.");
    }

    private static float? ReadFloat(JsonElement node, string key, string source, string path)
    {
        if (!node.TryGetProperty(key, out var value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.Number
            ? value.GetSingle()
            : throw new TemplateException(source, path, key, "Expected a number.");
    }

    private static Vector3 ReadVector(JsonElement node, string key, string source, string path, Vector3 fallback)
    {
        if (!node.TryGetProperty(key, out var value))
        {
            return fallback;
        }

        try
        {
            return value.Deserialize<Vector3>(TemplateJson.Options);
        }
        catch (JsonException e)
        {
            throw new TemplateException(source, path, key, FirstSentence(e.Message), e);
        }
    }

    private static int ReadLayer(JsonElement node, string source, string path)
    {
        var name = ReadString(node, "layer", source, path);
        if (name is null)
        {
            return Layers.Default;
        }

        var index = Layers.IndexOf(name);
        return index >= 0 ? index : throw new TemplateException(source, path, "layer", $"There is no layer named '{name}'.");
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". Path:", StringComparison.Ordinal);
        return end > 0 ? message[..(end + 1)] : message;
    }
}
