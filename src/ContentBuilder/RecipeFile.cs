namespace Morrowfenwick.ContentBuilder;

/// <summary>What content/bundles.json holds: the bundles to build, and the packs of the built-in resources.</summary>
internal sealed record RecipeFile(IReadOnlyList<BundleRecipe> Bundles, IReadOnlyList<PackRecipe>? Packs = null);
