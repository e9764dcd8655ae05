namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// A pack of the built-in resources: assets made like a bundle's, written to "Builtin/PATH.pack", where the game
/// finds each as the built-in path "PATH/NAME".
/// </summary>
internal sealed record PackRecipe(string Path, IReadOnlyList<AssetRecipe> Assets)
{
    public string FileName => Path + Engine.Resources.BuiltinResources.PackExtension;
}
