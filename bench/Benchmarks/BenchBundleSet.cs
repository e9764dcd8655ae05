using System.Numerics;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// A folder of small bundles with a manifest "res": each bundle holds a template, a texture, a sprite and a text,
/// and needs its predecessor and one bundle further back, so chains and shared dependencies both occur.
/// </summary>
public sealed record BenchBundleSet(string ManifestFile, IReadOnlyList<string> BundleNames, IReadOnlyList<string> BundleFiles)
{
    /// <summary>Every file: the manifest first, then the bundles.</summary>
    public string[] AllFiles => [ManifestFile, .. BundleFiles];

    public static BenchBundleSet Write(string folder, int count)
    {
        Directory.CreateDirectory(folder);
        var rows = new List<KeyValuePair<string, IReadOnlyList<string>>>();
        for (var i = 0; i < count; i++)
        {
            IReadOnlyList<string> dependencies = i == 0 ? [] : [.. new[] { Name(i - 1), Name(i / 2) }.Distinct()];
            rows.Add(new(Name(i), dependencies));
            var writer = new BundleWriter()
                .AddTemplate("Object" + i, $$"""{ "name": "Object{{i}}", "components": [ { "type": "SpriteRenderer", "sortingOrder": {{i}} } ] }""")
                .AddTexture("atlas", 16, 16, [.. Enumerable.Range(0, 16 * 16 * 4).Select(p => (byte)(p * i))])
                .AddSprite("icon", "atlas", new PixelRect(0, 0, 16, 16), new Vector2(0.5f, 0.5f))
                .AddText("notes", [.. Enumerable.Range(0, 256).Select(p => (byte)p)]);
            File.WriteAllBytes(Path.Combine(folder, Name(i)), writer.ToArray());
        }

        var manifest = Path.Combine(folder, "res");
        File.WriteAllBytes(manifest, new BundleWriter().AddManifest(new BundleManifest(rows)).ToArray());
        return new BenchBundleSet(manifest, [.. rows.Select(r => r.Key)], [.. rows.Select(r => Path.Combine(folder, r.Key))]);
    }

    /// <summary>Reads every file whole, the anchor of the bundle benchmarks.</summary>
    public long ReadAll()
    {
        var total = 0L;
        foreach (var file in AllFiles)
        {
            total += File.ReadAllBytes(file).Length;
        }

        return total;
    }

    private static string Name(int index) => $"bundle{index:D3}.ab";
}
