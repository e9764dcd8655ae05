/*
 * Turns a sheet recipe into one texture with its sprites and clips. AddTo reads the recipe, has
 * Paint render the pictures, packs their sizes, copies the pixels into the atlas and then writes
 * to the bundle. Prepare merges styles and reports a bad one as a RecipeException that says where
 * it is. The list of pictures and the list of places are matched by index, so neither may be
 * reordered on its own.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// Paints a sheet's sprites and clip frames, packs them into one texture named after the sheet and writes the
/// texture, a sprite per picture and the clips into a bundle or pack. Edges are repeated into the padding so a
/// filtered draw never picks up a neighbour.
/// </summary>
internal static class SheetCompiler
{
    public static void AddTo(BundleWriter writer, string textureName, string sheetPath)
    {
        var sheet = SheetReader.Read(sheetPath);
        var pictures = Paint(sheetPath, sheet);
        // Sizes go in without padding, which is passed separately. Place writes that many pixels
        // beyond a picture on all four sides, so the places must leave that room.
        var (width, height, places) = AtlasPacker.Pack([.. pictures.Select(p => (p.Width, p.Height))], sheet.Padding);
        var atlas = new byte[width * height * 4];
        for (var i = 0; i < pictures.Count; i++)
        {
            Place(atlas, width, pictures[i], places[i], sheet.Padding);
        }

        writer.AddTexture(textureName, width, height, atlas);
        for (var i = 0; i < pictures.Count; i++)
        {
            var picture = pictures[i];
            writer.AddSprite(picture.Name, textureName, places[i], picture.Pivot, sheet.PixelsPerUnit, picture.Border);
        }

        foreach (var clip in sheet.Clips ?? [])
        {
            var sequences = (clip.Sequences ?? []).Select(s => new ClipSequence(s.Name, s.Start, s.Count)).ToList();
            // FrameName also named the sprites in Paint, so the clip's entries match them: three
            // frames of "flame" give "flame_0", "flame_1" and "flame_2".
            writer.AddClip(clip.Name, [.. Enumerable.Range(0, clip.Frames).Select(clip.FrameName)], clip.FrameRate, sequences);
        }
    }

    private static List<Picture> Paint(string sheetPath, SheetRecipe sheet)
    {
        var pictures = new List<Picture>();
        foreach (var sprite in sheet.Sprites ?? [])
        {
            var paint = Prepare($"{sheetPath}: sprite '{sprite.Name}'", sprite.Painter, sheet.Style, sprite.Style);
            pictures.Add(Picture.Of(sprite.Name, sprite.Size, sprite.Pivot, sprite.Border, paint, 0, 1));
        }

        foreach (var clip in sheet.Clips ?? [])
        {
            // Prepared once per clip, so its frames share one parsed style and a bad style fails
            // before any of them is drawn.
            var paint = Prepare($"{sheetPath}: clip '{clip.Name}'", clip.Painter, sheet.Style, clip.Style);
            for (var frame = 0; frame < clip.Frames; frame++)
            {
                pictures.Add(Picture.Of(clip.FrameName(frame), clip.Size, clip.Pivot, clip.Border, paint, frame, clip.Frames));
            }
        }

        return pictures;
    }

    /// <summary>The painter with the sheet's shared style under the entry's own: keys of the entry win.</summary>
    internal static Action<SKCanvas, ArtFrame> Prepare(string where, string painter, JsonElement? shared, JsonElement? own)
    {
        var style = new JsonObject();
        foreach (var layer in new[] { shared, own })
        {
            if (layer is not { ValueKind: not JsonValueKind.Null } value)
            {
                continue;
            }

            if (value.ValueKind != JsonValueKind.Object)
            {
                throw new RecipeException($"{where}: a \"style\" must be a JSON object.");
            }

            foreach (var property in value.EnumerateObject())
            {
                // Later layers overwrite earlier ones by top-level key, so a nested object is
                // replaced whole, not merged. Parsing the raw text gives a fresh node that the new
                // object can own.
                style[property.Name] = JsonNode.Parse(property.Value.GetRawText());
            }
        }

        try
        {
            // The name must be one that Find knows. With no style at all an empty object is
            // passed, which gives the painter's defaults.
            return Painters.Find(painter)!.Prepare(JsonSerializer.SerializeToElement(style));
        }
        catch (JsonException e)
        {
            // Drops the leading "$." of the JSON path, so "$.radius" is reported as "radius"; a
            // bare "$" points at no field and adds nothing.
            var field = e.Path is { Length: > 2 } path ? $" at \"{path[2..]}\"" : string.Empty;
            throw new RecipeException($"{where}: its style does not suit the painter '{painter}'{field}: {e.Message}", e);
        }
    }

    private static void Place(byte[] atlas, int atlasWidth, Picture picture, PixelRect place, int padding)
    {
        var row = picture.Width * 4;
        for (var y = 0; y < picture.Height; y++)
        {
            picture.Pixels.AsSpan(y * row, row).CopyTo(atlas.AsSpan((((place.Y + y) * atlasWidth) + place.X) * 4));
        }

        for (var y = place.Y; y < place.Y + picture.Height; y++)
        {
            for (var k = 1; k <= padding; k++)
            {
                CopyPixel(atlas, atlasWidth, place.X, y, place.X - k, y);
                CopyPixel(atlas, atlasWidth, place.X + picture.Width - 1, y, place.X + picture.Width - 1 + k, y);
            }
        }

        // Spans the side padding as well, so copying the first and last rows outward also fills
        // the corners. This relies on the side columns having been written above. A picture 10
        // wide with padding 2 copies 14 pixels, 56 bytes, per row.
        var span = (picture.Width + (2 * padding)) * 4;
        for (var k = 1; k <= padding; k++)
        {
            var left = place.X - padding;
            atlas.AsSpan(((place.Y * atlasWidth) + left) * 4, span)
                .CopyTo(atlas.AsSpan((((place.Y - k) * atlasWidth) + left) * 4));
            atlas.AsSpan((((place.Y + picture.Height - 1) * atlasWidth) + left) * 4, span)
                .CopyTo(atlas.AsSpan((((place.Y + picture.Height - 1 + k) * atlasWidth) + left) * 4));
        }
    }

    private static void CopyPixel(byte[] atlas, int width, int fromX, int fromY, int toX, int toY) =>
        atlas.AsSpan(((fromY * width) + fromX) * 4, 4).CopyTo(atlas.AsSpan(((toY * width) + toX) * 4));

    /// <summary>One painted picture in straight-alpha RGBA8, rows from the top, with what its sprite needs.</summary>
    private sealed record Picture(string Name, int Width, int Height, Vector2 Pivot, SpriteBorder Border, byte[] Pixels)
    {
        public static Picture Of(string name, int[] size, float[]? pivot, int[]? border, Action<SKCanvas, ArtFrame> paint, int frame, int frames)
        {
            var (width, height) = (size[0], size[1]);
            // A pivot without exactly two numbers becomes the centre, and a border without exactly
            // four becomes the default one. The size needs at least two entries.
            return new Picture(
                name,
                width,
                height,
                pivot is [var x, var y] ? new Vector2(x, y) : new Vector2(0.5f, 0.5f),
                border is [var l, var b, var r, var t] ? new SpriteBorder(l, b, r, t) : default,
                Render(paint, new ArtFrame(width, height, frame, frames)));
        }

        private static byte[] Render(Action<SKCanvas, ArtFrame> paint, ArtFrame frame)
        {
            using var bitmap = new SKBitmap(new SKImageInfo(frame.Width, frame.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                paint(canvas, frame);
            }

            // The bitmap's rows may be longer than width times 4, so they are copied one by one
            // into a buffer without gaps, the layout Place expects.
            var pixels = new byte[frame.Width * frame.Height * 4];
            var row = frame.Width * 4;
            var source = bitmap.GetPixelSpan();
            for (var y = 0; y < frame.Height; y++)
            {
                source.Slice(y * bitmap.RowBytes, row).CopyTo(pixels.AsSpan(y * row));
            }

            Unpremultiply(pixels);
            return pixels;
        }

        /// <summary>Skia draws with premultiplied alpha; textures hold straight alpha. Integer arithmetic keeps it exact everywhere.</summary>
        private static void Unpremultiply(byte[] pixels)
        {
            for (var i = 0; i < pixels.Length; i += 4)
            {
                int alpha = pixels[i + 3];
                // Zero alpha would divide by zero, and full alpha leaves the colour unchanged.
                if (alpha is 0 or 255)
                {
                    continue;
                }

                for (var c = 0; c < 3; c++)
                {
                    // Adding half of alpha rounds to the nearest value: colour 64 at alpha 128
                    // gives (16320 + 64) / 128 = 128. The cap covers a colour larger than its
                    // alpha, which would otherwise overflow the byte.
                    pixels[i + c] = (byte)Math.Min(255, ((pixels[i + c] * 255) + (alpha / 2)) / alpha);
                }
            }
        }
    }
}
