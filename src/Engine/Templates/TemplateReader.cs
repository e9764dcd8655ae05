using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// Reads templates and scenes from JSON and checks them whole before anything is built: valid JSON,
/// known keys each given once, registered component types, settings of the right types. Every fault is a
/// <see cref="TemplateException"/>. Safe to use off the main thread.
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

        var keys = 0;
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name != "objects")
            {
                throw new TemplateException(source, null, property.Name, "Unknown key; a scene has only \"objects\".");
            }

            if (++keys > 1)
            {
                throw new TemplateException(source, null, property.Name, "The scene names this key twice.");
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
        var utf8 = Encoding.UTF8.GetBytes(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new TemplateException(source, null, null,
                $"Not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}).", e);
        }

        try
        {
            RefuseBrokenEscapes(utf8, source);
            return document;
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    /// <summary>
    /// JSON lets a "\u" escape name half of a surrogate pair, which is no text at all: reading such a key or
    /// string fails deep inside the reader. Only escaped tokens can hold one, so only those are looked at.
    /// </summary>
    private static void RefuseBrokenEscapes(byte[] utf8, string source)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });

        // The key the value belongs to, kept as a place in the text and decoded only for a message.
        var keyStart = -1;
        var keyLength = 0;
        string? escapedKey = null;
        while (reader.Read())
        {
            var isKey = reader.TokenType == JsonTokenType.PropertyName;
            if ((isKey || reader.TokenType == JsonTokenType.String) && reader.ValueIsEscaped)
            {
                string text;
                try
                {
                    text = reader.GetString()!;
                }
                catch (InvalidOperationException e)
                {
                    var key = escapedKey ?? (keyStart >= 0 ? Encoding.UTF8.GetString(utf8, keyStart, keyLength) : null);
                    throw new TemplateException(source, null, isKey ? null : key,
                        $"The text at byte {reader.TokenStartIndex + 1} holds a \\u escape of half a surrogate pair, which is no character.", e);
                }

                if (isKey)
                {
                    (escapedKey, keyStart) = (text, -1);
                }
            }
            else if (isKey)
            {
                (escapedKey, keyStart, keyLength) = (null, (int)reader.TokenStartIndex + 1, reader.ValueSpan.Length);
            }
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
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in node.EnumerateObject())
        {
            if (!ObjectKeys.Contains(property.Name))
            {
                throw new TemplateException(source, path, property.Name, "Unknown key for an object.");
            }

            if (!keys.Add(property.Name))
            {
                throw new TemplateException(source, path, property.Name, "The object names this key twice.");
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

            var settings = JsonObject.Create(ReadSettings(element, typeName, type, source, path))!;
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
    /// The component's settings without its "type". A key must name a setting of the type, once: runtime-only
    /// properties count as unknown, so a template cannot set them and a typo is not silently dropped; and as
    /// settings are matched without regard to case, "size" and "Size" are the same setting named twice.
    /// </summary>
    private static JsonElement ReadSettings(JsonElement component, string typeName, Type type, string source, string path)
    {
        var known = TemplateJson.Options.GetTypeInfo(type).Properties;
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var property in component.EnumerateObject())
            {
                if (!seen.Add(property.Name))
                {
                    throw new TemplateException(source, path, property.Name, $"The {typeName} component names this key twice.");
                }

                if (property.NameEquals("type"))
                {
                    continue;
                }

                if (!known.Any(p => p.Set is not null && string.Equals(p.Name, property.Name, StringComparison.OrdinalIgnoreCase)))
                {
                    throw new TemplateException(source, path, property.Name, $"{typeName} has no setting of this name.");
                }

                property.WriteTo(writer);
            }

            writer.WriteEndObject();
        }

        using var settings = JsonDocument.Parse(buffer.WrittenMemory);
        return settings.RootElement.Clone();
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
