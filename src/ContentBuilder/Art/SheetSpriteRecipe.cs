using System.Text.Json;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// One sprite of a sheet: its size in pixels, the painter that draws it and the painter's style, its pivot
/// (from [0, 0] bottom-left to [1, 1] top-right; the middle when left out) and its nine-slice border
/// ([left, bottom, right, top] in pixels; none when left out).
/// </summary>
internal sealed record SheetSpriteRecipe(
    string Name,
    int[] Size,
    string Painter,
    float[]? Pivot = null,
    int[]? Border = null,
    JsonElement? Style = null);
