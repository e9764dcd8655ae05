namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>A named run of a clip's frames: <see cref="Count"/> frames from <see cref="Start"/>.</summary>
internal sealed record SheetSequenceRecipe(string Name, int Start, int Count);
