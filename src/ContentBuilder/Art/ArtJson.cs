using System.Text.Json;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>How sheet recipes and painter styles are read: the recipes' strict rules, and colours as "#RRGGBB" or "#RRGGBBAA".</summary>
internal static class ArtJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions(RecipeReader.Options);
        options.Converters.Add(new ArtColorJsonConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
