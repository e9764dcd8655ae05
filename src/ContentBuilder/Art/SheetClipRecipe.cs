using System.Text.Json;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// A frame clip of a sheet: <see cref="Frames"/> frames of one size, each drawn by the painter with the frame's
/// index, shown at <see cref="FrameRate"/> frames a second. The frames become the sprites "NAME_0", "NAME_1", …
/// and the clip lists them in order, with its named sequences (one "Default" over every frame when none is given).
/// </summary>
internal sealed record SheetClipRecipe(
    string Name,
    int[] Size,
    string Painter,
    int Frames,
    float FrameRate,
    float[]? Pivot = null,
    int[]? Border = null,
    JsonElement? Style = null,
    IReadOnlyList<SheetSequenceRecipe>? Sequences = null)
{
    public string FrameName(int frame) => $"{Name}_{frame}";
}
