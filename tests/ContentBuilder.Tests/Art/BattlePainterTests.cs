/*
 * Draws battle pictures through the painters found by name and judges them by their raw pixels
 * rather than against stored images. Render prepares a painter with a JSON style, paints one frame
 * onto a clear bitmap and returns its RGBA bytes; Ink counts the visible pixels and PixelsComparer
 * tells frames apart. The tests use these to check that figures move, that single effects and
 * backgrounds are not blank, and that unknown names are refused.
 */
using System.Text.Json;
using Morrowfenwick.ContentBuilder.Art;
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Tests.Art;

public sealed class BattlePainterTests
{
    /// <summary>
    /// Yields 35 cases: five actions, each with four humanoid looks, two slimes and one wisp.
    /// </summary>
    public static TheoryData<string, string> Figures()
    {
        var data = new TheoryData<string, string>();
        foreach (var action in new[] { "idle", "run", "attack", "skill", "beAttacked" })
        {
            foreach (var look in new[] { """{ "weapon": "sword" }""", """{ "weapon": "bow", "headgear": "hood", "shield": false }""",
                         """{ "weapon": "staff", "headgear": "cowl", "garment": "robe" }""", """{ "weapon": "broom", "headgear": "kerchief", "garment": "dress" }""" })
            {
                // Puts the action in front of the look's own entries, giving { "action": "run",
                // "weapon": "sword" }. This relies on "{ " occurring just once in each look, since
                // Replace changes every occurrence.
                data.Add("humanoid", look.Replace("{ ", "{ \"action\": \"" + action + "\", ", StringComparison.Ordinal));
            }

            data.Add("slime", $$"""{ "action": "{{action}}" }""");
            data.Add("slime", $$"""{ "action": "{{action}}", "shell": true }""");
            data.Add("wisp", $$"""{ "action": "{{action}}" }""");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Figures))]
    public void EveryActionOfEveryFigureMovesItsPartsFromFrameToFrame(string painter, string style)
    {
        var frames = Enumerable.Range(0, 6).Select(i => Render(painter, style, 192, 176, i, 6)).ToList();

        // A frame has 192 × 176 = 33,792 pixels, so about six in a hundred must be visible.
        Assert.All(frames, f => Assert.True(Ink(f) > 2000, $"a frame of {painter} {style} is nearly empty"));
        // Arrays compare by reference by default, which would make all six frames distinct, so the
        // comparer looks at their contents. Three different frames are enough, which lets an
        // action hold or repeat a pose.
        Assert.True(frames.Distinct(new PixelsComparer()).Count() >= 3, $"{painter} {style} hardly moves");
        // Painting a frame anew, with a newly prepared painter, must give the same bytes.
        Assert.Equal(frames[2], Render(painter, style, 192, 176, 2, 6));
    }

    [Theory]
    [InlineData("bullet", """{ "kind": "arrow" }""", 80, 20)]
    [InlineData("bullet", """{ "kind": "orb" }""", 72, 48)]
    [InlineData("battle-effect", """{ "kind": "slash" }""", 160, 128)]
    [InlineData("battle-effect", """{ "kind": "spark" }""", 96, 96)]
    [InlineData("battle-effect", """{ "kind": "splash" }""", 128, 96)]
    [InlineData("battle-effect", """{ "kind": "burst" }""", 128, 128)]
    [InlineData("battle-effect", """{ "kind": "shockwave" }""", 256, 128)]
    [InlineData("battle-effect", """{ "kind": "volley" }""", 192, 192)]
    [InlineData("battle-effect", """{ "kind": "fogwave" }""", 320, 192)]
    [InlineData("battlefield", """{ "part": "sky", "scene": "marsh" }""", 510, 126)]
    [InlineData("battlefield", """{ "part": "back", "scene": "outskirts" }""", 1020, 156)]
    [InlineData("battlefield", """{ "part": "back", "scene": "mill" }""", 510, 78)]
    [InlineData("battlefield", """{ "part": "back", "scene": "tower" }""", 510, 78)]
    [InlineData("battlefield", """{ "part": "ground", "scene": "tower" }""", 510, 198)]
    [InlineData("battlefield", """{ "part": "ground", "scene": "mill" }""", 510, 198)]
    public void EveryShotEffectAndBackgroundDrawsItsPicture(string painter, string style, int width, int height)
    {
        // Frame 3 of 6 is used because an effect may be faint at its start or end.
        var middle = Render(painter, style, width, height, 3, 6);

        // One pixel in a hundred must be visible: more than 16 for the 80 × 20 arrow.
        Assert.True(Ink(middle) > width * height / 100, $"{painter} {style} draws almost nothing");
    }

    [Theory]
    [InlineData("humanoid", """{ "action": "dance" }""", "no action 'dance'")]
    [InlineData("slime", """{ "action": "dance" }""", "no action 'dance'")]
    [InlineData("wisp", """{ "action": "dance" }""", "no action 'dance'")]
    [InlineData("battle-effect", """{ "kind": "rainbow" }""", "no battle effect 'rainbow'")]
    [InlineData("battlefield", """{ "part": "sea" }""", "no part 'sea'")]
    [InlineData("battlefield", """{ "part": "back", "scene": "castle" }""", "no battlefield 'castle'")]
    public void AnActionKindOrPlaceThePainterDoesNotKnowIsRefusedByName(string painter, string style, string reason)
    {
        // Render both prepares and paints, so the refusal may come from either step.
        var error = Assert.Throws<RecipeException>(() => Render(painter, style, 64, 64, 0, 1));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The painter name must be a known one, as the result of Find is used without a check.
    /// </summary>
    private static byte[] Render(string painter, string style, int width, int height, int index, int count)
    {
        var paint = Painters.Find(painter)!.Prepare(JsonDocument.Parse(style).RootElement);
        // This colour type fixes the byte order to red, green, blue, alpha, which Ink relies on.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas is disposed before the pixels are read, so that its drawing is finished.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas, new ArtFrame(width, height, index, count));
        }

        // Copied out because the span points into the bitmap's memory, which is released on
        // return.
        return bitmap.GetPixelSpan().ToArray();
    }

    private static int Ink(byte[] rgba)
    {
        var count = 0;
        // Starts at the first alpha byte and steps a whole pixel; an alpha of 24 or less counts as
        // empty.
        for (var i = 3; i < rgba.Length; i += 4)
        {
            count += rgba[i] > 24 ? 1 : 0;
        }

        return count;
    }

    private sealed class PixelsComparer : IEqualityComparer<byte[]>
    {
        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

        /// <summary>
        /// Frames of one size share a hash, so Equals always decides between them. That is slow for
        /// large sets but fine for six frames.
        /// </summary>
        public int GetHashCode(byte[] obj) => obj.Length;
    }
}
