/*
 * Loads the bundle and pack recipes from bundles.json and returns them only when the whole file
 * holds together. Read deserializes under strict options, then passes the lists to Check and
 * CheckPacks for rules that JSON typing cannot express, such as naming and links between bundles.
 * Faults found in the recipes are thrown as a RecipeException that starts with the file's path.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morrowfenwick.ContentBuilder;

/// <summary>Reads the bundle recipes and checks them whole: known fields, safe names, no bundle twice, known dependencies.</summary>
internal static class RecipeReader
{
    public const string FileName = "bundles.json";

    /// <summary>
    /// Respecting required constructor parameters makes "bundles" mandatory, while "packs" may be
    /// left out because its record parameter has a default. A misspelt member raises a
    /// JsonException instead of being ignored.
    /// </summary>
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

    public static RecipeFile Read(string contentFolder)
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

        // The JSON text null deserializes to a null object without an exception, so it is caught
        // here.
        var bundles = file?.Bundles ?? throw new RecipeException($"{path}: expected {{\"bundles\": [...]}}.");
        Check(path, bundles);
        CheckPacks(path, file.Packs ?? []);
        return file;
    }

    private static void Check(string path, IReadOnlyList<BundleRecipe> bundles)
    {
        var files = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            if (!IsRelativeName(bundle.Name))
            {
                throw new RecipeException($"{path}: the bundle name '{bundle.Name}' is not a relative '/'-separated name.");
            }

            // Adding is the duplicate test and also fills the set that the dependency pass below
            // searches. Comparison is ordinal, so names differing only in case count as two.
            if (bundle.FileName == "res" + BundleRecipe.Extension || !files.Add(bundle.FileName))
            {
                throw new RecipeException($"{path}: the bundle '{bundle.Name}' is listed twice or takes the manifest's name.");
            }

            if (bundle.Assets.Count == 0)
            {
                throw new RecipeException($"{path}: the bundle '{bundle.Name}' has no assets.");
            }
        }

        // A second pass, because a bundle may depend on one listed after it.
        foreach (var bundle in bundles)
        {
            var unknown = bundle.DependencyFiles.FirstOrDefault(d => !files.Contains(d));
            if (unknown is not null)
            {
                throw new RecipeException($"{path}: the bundle '{bundle.Name}' depends on '{unknown}', which no recipe builds.");
            }
        }
    }

    private static void CheckPacks(string path, IReadOnlyList<PackRecipe> packs)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pack in packs)
        {
            if (!IsRelativeName(pack.Path))
            {
                throw new RecipeException($"{path}: the pack path '{pack.Path}' is not a relative '/'-separated path.");
            }

            if (!seen.Add(pack.Path))
            {
                throw new RecipeException($"{path}: the pack '{pack.Path}' is listed twice.");
            }

            if (pack.Assets.Count == 0)
            {
                throw new RecipeException($"{path}: the pack '{pack.Path}' has no assets.");
            }
        }
    }

    /// <summary>
    /// "ui/icons" passes, while "/ui", "ui/" and "ui//icons" fail on an empty segment, and ".."
    /// would climb out of the folder. A "|" in a file path would break the path|hash lines that
    /// PatchSetBuild splits.
    /// </summary>
    private static bool IsRelativeName(string name) =>
        name.Length > 0 && name.Split('/').All(s => s.Length > 0 && s is not ("." or "..") && s.IndexOfAny(['\\', ':', '|']) < 0);
}
