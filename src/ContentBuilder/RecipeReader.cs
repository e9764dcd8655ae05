using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morrowfenwick.ContentBuilder;

/// <summary>Reads the bundle recipes and checks them whole: known fields, safe names, no bundle twice, known dependencies.</summary>
internal static class RecipeReader
{
    public const string FileName = "bundles.json";

    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
    };

    public static IReadOnlyList<BundleRecipe> Read(string contentFolder)
    {
        var path = Path.Combine(contentFolder, FileName);
        if (!File.Exists(path))
        {
            throw new RecipeException($"{path}: the bundle recipes are missing.");
        }

        RecipeFile? file;
        try
        {
            file = JsonSerializer.Deserialize<RecipeFile>(File.ReadAllText(path), Options);
        }
        catch (JsonException e)
        {
            throw new RecipeException($"{path}: {e.Message}", e);
        }

        var bundles = file?.Bundles ?? throw new RecipeException($"{path}: expected {{\"bundles\": [...]}}.");
        Check(path, bundles);
        return bundles;
    }

    private static void Check(string path, IReadOnlyList<BundleRecipe> bundles)
    {
        var files = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            var segments = bundle.Name.Split('/');
            if (bundle.Name.Length == 0 || segments.Any(s => s.Length == 0 || s is "." or ".." || s.IndexOfAny(['\\', ':', '|']) >= 0))
            {
                throw new RecipeException($"{path}: the bundle name '{bundle.Name}' is not a relative '/'-separated name.");
            }

            if (bundle.FileName == "res" + BundleRecipe.Extension || !files.Add(bundle.FileName))
            {
                throw new RecipeException($"{path}: the bundle '{bundle.Name}' is listed twice or takes the manifest's name.");
            }

            if (bundle.Assets.Count == 0)
            {
                throw new RecipeException($"{path}: the bundle '{bundle.Name}' has no assets.");
            }
        }

        foreach (var bundle in bundles)
        {
            var unknown = bundle.DependencyFiles.FirstOrDefault(d => !files.Contains(d));
            if (unknown is not null)
            {
                throw new RecipeException($"{path}: the bundle '{bundle.Name}' depends on '{unknown}', which no recipe builds.");
            }
        }
    }
}
