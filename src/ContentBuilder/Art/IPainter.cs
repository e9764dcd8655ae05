using System.Text.Json;
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>Draws one kind of art. Painters are pure: the same frame and style always give the same pixels.</summary>
internal interface IPainter
{
    /// <summary>The name sheet recipes call the painter by.</summary>
    string Name { get; }

    /// <summary>Reads and checks a style, then gives the drawing of frames in it; a bad style throws <see cref="JsonException"/>.</summary>
    Action<SKCanvas, ArtFrame> Prepare(JsonElement? style);
}
