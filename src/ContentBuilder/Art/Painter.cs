using System.Text.Json;
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>A painter whose style is a record of its own, read strictly: unknown keys are errors, left-out keys keep their defaults.</summary>
internal abstract class Painter<TStyle> : IPainter
    where TStyle : class, new()
{
    public abstract string Name { get; }

    public Action<SKCanvas, ArtFrame> Prepare(JsonElement? style)
    {
        var read = style is { ValueKind: not JsonValueKind.Null } value
            ? value.Deserialize<TStyle>(ArtJson.Options) ?? new TStyle()
            : new TStyle();
        return (canvas, frame) => Paint(canvas, frame, read);
    }

    /// <summary>Draws a frame on a canvas of the frame's size, origin top-left, cleared to transparent.</summary>
    protected abstract void Paint(SKCanvas canvas, ArtFrame frame, TStyle style);
}
