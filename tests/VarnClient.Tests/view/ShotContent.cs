using System.Text.Json;
using Morrowfenwick.ContentBuilder;
using VarnClient.Utility;

namespace VarnClient.Tests.View;

/// <summary>
/// An application folder whose packaged content the content builder made from the shipped recipes of the bullets,
/// the effects, their containers, their sounds and the start-up's fonts and shaders, with the art and templates as
/// shipped; built once for the tests
/// that fire shots.
/// </summary>
public sealed class ShotContent : IDisposable
{
    // The fonts and shaders come along because the client's start-up loads them on its way to the login screen.
    private static readonly string[] Kinds = ["Prefabs/Bullet/", "Prefabs/Effect/", "Prefabs/Object/", "Audios/", "Fonts", "Shaders"];
    private static readonly string[] Folders = ["prefabs/bullet", "prefabs/effect", "prefabs/object", "art/bullet", "art/effect", "art/object", "shaders"];

    public ShotContent()
    {
        Root = Directory.CreateTempSubdirectory("varn-shots-").FullName;
        var shipped = ScriptHost.ContentFolder;
        var content = Path.Combine(Root, "content");
        foreach (var folder in Folders)
        {
            Copy(Path.Combine(shipped, folder), Path.Combine(content, folder));
        }

        foreach (var file in new[] { "gamecomponents.json", "version.txt" })
        {
            File.Copy(Path.Combine(shipped, file), Path.Combine(content, file));
        }
        File.WriteAllText(Path.Combine(content, "bundles.json"), ShotRecipes(Path.Combine(shipped, "bundles.json")));
        var outcome = new ContentBuild(content, Path.Combine(Root, Util.PackagedContentFolder)).Run();
        Assert.DoesNotContain(outcome.Lines, line => line.Contains("failed", StringComparison.Ordinal));
    }

    /// <summary>The application folder.</summary>
    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    /// <summary>The shipped bundle recipes of the shots' kinds, as a recipe file of their own.</summary>
    private static string ShotRecipes(string recipeFile)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var recipes = JsonDocument.Parse(File.ReadAllText(recipeFile), options);
        var chosen = recipes.RootElement.GetProperty("bundles").EnumerateArray()
            .Where(bundle => Kinds.Any(kind => bundle.GetProperty("name").GetString()!.StartsWith(kind, StringComparison.Ordinal)))
            .Select(bundle => bundle.GetRawText());
        return "{ \"bundles\": [" + string.Join(",\n", chosen) + "] }";
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
