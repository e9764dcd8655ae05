/*
 * Loads a sheet recipe from JSON and hands it on only after its checks pass. Read parses the text,
 * then Check walks the sheet's own settings, the sprites and the clips, sharing one set of names
 * across them. CheckName and CheckPicture hold the rules that sprites and clips have in common.
 * The first broken rule throws a RecipeException whose message starts with the path, so one run
 * reports one problem.
 */
using System.Text.Json;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>Reads a sheet recipe and checks it whole: sizes, pivots, borders, frames and sequences, names used once, known painters.</summary>
internal static class SheetReader
{
    /// <summary>
    /// The limits are used by the checks and quoted in their messages, so changing one here changes
    /// both.
    /// </summary>
    public const int MaxPictureSide = 2048;
    public const int MaxFrames = 1024;
    public const int MaxPadding = 16;

    public static SheetRecipe Read(string path)
    {
        SheetRecipe? sheet;
        try
        {
            sheet = JsonSerializer.Deserialize<SheetRecipe>(File.ReadAllText(path), ArtJson.Options);
        }
        catch (JsonException e)
        {
            // Only malformed JSON is turned into a RecipeException here; a file that can't be read
            // throws its own exception.
            throw new RecipeException($"{path}: {e.Message}", e);
        }

        // A file holding just the JSON literal null deserializes to null. It becomes an empty
        // recipe, which the check for no entries then rejects.
        sheet ??= new SheetRecipe();
        Check(path, sheet);
        return sheet;
    }

    private static void Check(string path, SheetRecipe sheet)
    {
        // NaN compares false with everything, so the test for 0 or less would let it through
        // without IsFinite.
        if (!float.IsFinite(sheet.PixelsPerUnit) || sheet.PixelsPerUnit <= 0f)
        {
            throw new RecipeException($"{path}: \"pixelsPerUnit\" must be above 0.");
        }

        if (sheet.Padding is < 0 or > MaxPadding)
        {
            throw new RecipeException($"{path}: \"padding\" must be from 0 to {MaxPadding} pixels.");
        }

        // Names are compared by exact case: "Slime" and "slime" can stand in the same sheet.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sprite in sheet.Sprites ?? [])
        {
            var where = $"{path}: sprite '{sprite.Name}'";
            CheckName(where, sprite.Name, names);
            CheckPicture(where, sprite.Size, sprite.Pivot, sprite.Border, sprite.Painter);
        }

        foreach (var clip in sheet.Clips ?? [])
        {
            var where = $"{path}: clip '{clip.Name}'";
            CheckName(where, clip.Name, names);
            CheckPicture(where, clip.Size, clip.Pivot, clip.Border, clip.Painter);
            // The frame count must be checked before the loop below, which runs once per frame.
            if (clip.Frames is < 1 or > MaxFrames)
            {
                throw new RecipeException($"{where} needs 1 to {MaxFrames} frames, not {clip.Frames}.");
            }

            if (!float.IsFinite(clip.FrameRate) || clip.FrameRate <= 0f)
            {
                throw new RecipeException($"{where} needs a \"frameRate\" above 0.");
            }

            for (var i = 0; i < clip.Frames; i++)
            {
                // Frame names go into the same set as sprite and clip names, so a sprite called
                // the same as some clip's frame is rejected as a duplicate.
                CheckName(where, clip.FrameName(i), names);
            }

            foreach (var sequence in clip.Sequences ?? [])
            {
                if (string.IsNullOrEmpty(sequence.Name) || sequence.Start < 0 || sequence.Count < 1 || sequence.Start + sequence.Count > clip.Frames)
                {
                    throw new RecipeException(
                        $"{where}: the sequence '{sequence.Name}' ({sequence.Count} frames from {sequence.Start}) needs a name and must lie within its {clip.Frames} frames.");
                }
            }
        }

        if (names.Count == 0)
        {
            throw new RecipeException($"{path}: the sheet has no sprites and no clips.");
        }
    }

    private static void CheckName(string where, string name, HashSet<string> names)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/', StringComparison.Ordinal))
        {
            throw new RecipeException($"{where}: a name must not be empty or hold \"/\".");
        }

        if (!names.Add(name))
        {
            throw new RecipeException($"{where}: the name '{name}' is used twice in the sheet.");
        }
    }

    private static void CheckPicture(string where, int[] size, float[]? pivot, int[]? border, string painter)
    {
        // The list pattern also fails on a null array, so a missing size gets this message. It
        // binds width and height for the border check below.
        if (size is not [var width, var height] || width is < 1 or > MaxPictureSide || height is < 1 or > MaxPictureSide)
        {
            throw new RecipeException($"{where} needs a \"size\" [width, height] of 1 to {MaxPictureSide} pixels each.");
        }

        if (pivot is not null && (pivot is not [var x, var y] || !float.IsFinite(x) || !float.IsFinite(y)))
        {
            throw new RecipeException($"{where}: \"pivot\" must be [x, y], from [0, 0] bottom-left to [1, 1] top-right.");
        }

        // Opposite borders may meet but not overlap: on a width of 192, 96 + 96 passes and 97 + 96
        // fails. A null border is accepted as none.
        if (border is not null && (border is not [var left, var bottom, var right, var top]
            || left < 0 || bottom < 0 || right < 0 || top < 0 || left + right > width || bottom + top > height))
        {
            throw new RecipeException($"{where}: \"border\" must be [left, bottom, right, top] in pixels that fit its {width}×{height}.");
        }

        // Looking the painter up here makes a misspelt name fail while reading, with the known
        // names listed, before any drawing starts.
        if (Painters.Find(painter) is null)
        {
            throw new RecipeException($"{where} names the painter '{painter}'; known are: {string.Join(", ", Painters.Names)}.");
        }
    }
}
