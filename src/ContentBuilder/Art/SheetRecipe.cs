using System.Text.Json;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// A sprite sheet drawn by code (a <c>*.sheet.json</c> file): sprites and frame clips, each painted by a named
/// painter with a style, packed into one texture. <see cref="Style"/> is what every entry's style starts from,
/// so a character's clips can share its colours and differ only in their pose.
/// </summary>
internal sealed record SheetRecipe(
    IReadOnlyList<SheetSpriteRecipe>? Sprites = null,
    IReadOnlyList<SheetClipRecipe>? Clips = null,
    float PixelsPerUnit = 100f,
    int Padding = 2,
    JsonElement? Style = null);
