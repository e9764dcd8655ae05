namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>What a painter is asked to draw: a frame of the given size, frame <see cref="Index"/> of <see cref="Count"/>.</summary>
internal readonly record struct ArtFrame(int Width, int Height, int Index, int Count)
{
    /// <summary>How far through a looping clip the frame lies, from 0 up to but not reaching 1.</summary>
    public float Phase => Count <= 1 ? 0f : Index / (float)Count;
}
