/*
 * Renders a recipe's pictures into one PNG grid. The recipe is read and checked first, so a bad
 * one throws before an image is written. Each entry's painter is then bound to its style and
 * queued as a draw action in a row; nothing is painted yet, because the bitmap's size comes from
 * measuring the finished queue. The last pass walks the rows, moves the canvas to each cell and
 * runs its action.
 */
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// A contact sheet of a sheet recipe, for looking at art while drawing it: every sprite in the first row, then each
/// clip's frames in a row of their own, on a dark ground with a faint line where each picture's pivot is.
/// </summary>
internal static class SheetPreview
{
    private const int Gap = 8;

    public static void Write(string sheetPath, string pngPath)
    {
        var sheet = SheetReader.Read(sheetPath);
        var rows = new List<List<(int[] Size, float[]? Pivot, Action<SKCanvas> Draw)>>();
        var sprites = new List<(int[] Size, float[]? Pivot, Action<SKCanvas> Draw)>();
        foreach (var sprite in sheet.Sprites ?? [])
        {
            var paint = SheetCompiler.Prepare(sheetPath, sprite.Painter, sheet.Style, sprite.Style);
            // A sprite is painted as frame 0 of 1, so painters need no separate path for stills.
            sprites.Add((sprite.Size, sprite.Pivot, canvas => paint(canvas, new ArtFrame(sprite.Size[0], sprite.Size[1], 0, 1))));
        }

        if (sprites.Count > 0)
        {
            rows.Add(sprites);
        }

        foreach (var clip in sheet.Clips ?? [])
        {
            var paint = SheetCompiler.Prepare(sheetPath, clip.Painter, sheet.Style, clip.Style);
            rows.Add([.. Enumerable.Range(0, clip.Frames).Select(i =>
                (clip.Size, clip.Pivot, (Action<SKCanvas>)(canvas => paint(canvas, new ArtFrame(clip.Size[0], clip.Size[1], i, clip.Frames)))))]);
        }

        // Two 192-wide frames give 2 × (192 + 8) + 8 = 408. The reader rejects a sheet without
        // entries, and each row holds at least one cell, so Max has something to measure.
        var width = rows.Max(r => r.Sum(c => c.Size[0] + Gap)) + Gap;
        var height = rows.Sum(r => r.Max(c => c.Size[1]) + Gap) + Gap;
        using var bitmap = new SKBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(0x2A, 0x2C, 0x3C));
            using var guide = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 0x30), StrokeWidth = 1f };
            var y = Gap;
            foreach (var row in rows)
            {
                var x = Gap;
                foreach (var (size, pivot, draw) in row)
                {
                    var groundY = y + (size[1] * (1f - (pivot is [_, var py] ? py : 0.5f)));
                    canvas.DrawLine(x, groundY, x + size[0], groundY, guide);
                    canvas.Save();
                    canvas.Translate(x, y);
                    // The clip stops a painter from spilling into neighbouring cells, and Restore
                    // undoes both the move and any scale the painter set.
                    canvas.ClipRect(new SKRect(0f, 0f, size[0], size[1]));
                    draw(canvas);
                    canvas.Restore();
                    x += size[0] + Gap;
                }

                y += row.Max(c => c.Size[1]) + Gap;
            }
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(pngPath, data.ToArray());
    }
}
