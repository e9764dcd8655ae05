namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// One asset of a bundle or pack recipe. Which fields it needs depends on its kind: "template", "text", "uipackage" (a UI package description) and
/// "sheet" (a sprite sheet drawn by code, see <see cref="Art.SheetRecipe"/>) take <see cref="File"/>, "shader"
/// takes <see cref="Vertex"/> and <see cref="Fragment"/>, "font" takes <see cref="SystemFile"/> and the
/// <see cref="Package"/> that installs it, "sound" takes <see cref="Synth"/>.
/// </summary>
internal sealed record AssetRecipe(
    string Name,
    string Kind,
    string? File = null,
    string? Vertex = null,
    string? Fragment = null,
    string? SystemFile = null,
    string? Package = null,
    string? Synth = null);
