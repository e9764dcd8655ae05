namespace Morrowfenwick.ContentBuilder;

/// <summary>The list of bundles to build, as content/bundles.json holds it.</summary>
internal sealed record RecipeFile(IReadOnlyList<BundleRecipe> Bundles);
