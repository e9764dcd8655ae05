namespace Morrowfenwick.ContentBuilder;

/// <summary>One bundle: the name it is asked for by ("Prefabs/Object/NPCObject"), its assets, and the bundles it needs.</summary>
internal sealed record BundleRecipe(string Name, IReadOnlyList<AssetRecipe> Assets, IReadOnlyList<string>? Dependencies = null)
{
    public const string Extension = ".ab";

    /// <summary>The bundle's file under the bundle folder: the name in lower case with the bundle extension.</summary>
    public string FileName => Name.ToLowerInvariant() + Extension;

    public IReadOnlyList<string> DependencyFiles => [.. (Dependencies ?? []).Select(d => d.ToLowerInvariant() + Extension)];
}
