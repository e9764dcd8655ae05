using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// How component settings are written in templates: camelCase names, enums by name, vectors as arrays, colours
/// as "#RRGGBBAA"; settings that hold assets are named by reference (see <see cref="AssetSettings"/>), and those
/// that hold scene objects or components by object reference (see <see cref="ObjectSettings"/>); neither is
/// written with the rest.
/// </summary>
public static class TemplateJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            PropertyNameCaseInsensitive = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { LeaveOutAssets, LeaveOutObjects } },
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.Converters.Add(new Vector2JsonConverter());
        options.Converters.Add(new Vector3JsonConverter());
        options.Converters.Add(new ColorJsonConverter());
        options.Converters.Add(new AssetJsonConverterFactory());
        options.Converters.Add(new ObjectJsonConverter<SceneObject>());
        options.MakeReadOnly();
        return options;
    }

    private static void LeaveOutAssets(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        foreach (var property in info.Properties)
        {
            if (BundleAssetTypes.IsAssetSetting(property.PropertyType))
            {
                property.ShouldSerialize = static (_, _) => false;
            }
        }
    }

    private static void LeaveOutObjects(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        foreach (var property in info.Properties)
        {
            if (!ObjectSettings.HoldsObjects(property.PropertyType))
            {
                continue;
            }

            // On this property only: a component's own settings are still read as a component.
            if (ObjectSettings.IsObjectType(property.PropertyType))
            {
                property.ShouldSerialize = static (_, _) => false;
                property.CustomConverter = (JsonConverter)Activator.CreateInstance(
                    typeof(ObjectJsonConverter<>).MakeGenericType(property.PropertyType))!;
            }
            else
            {
                // A list keeps its length, so that what a copy holds can be set element by element.
                property.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(ObjectListJsonConverter<,>)
                    .MakeGenericType(property.PropertyType, ObjectSettings.ElementOf(property.PropertyType)!))!;
            }
        }
    }
}
