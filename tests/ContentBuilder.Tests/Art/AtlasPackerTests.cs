/*
 * Checks the atlas packer from outside, by its returned texture size and places: that padded
 * pictures neither overlap nor leave the texture, that packing is repeatable, that a small input
 * gets a small texture, and that too much input is refused.
 */
using System.Numerics;
using Morrowfenwick.ContentBuilder.Art;

namespace Morrowfenwick.ContentBuilder.Tests.Art;

public sealed class AtlasPackerTests
{
    [Fact]
    public void PlacesStayApartAndInsideWithTheirPaddingAndComeOutTheSameEveryTime()
    {
        // A fixed seed gives the same sixty sizes on each run, so a failure can be repeated.
        var random = new Random(20_240_611);
        var sizes = Enumerable.Range(0, 60).Select(_ => (random.Next(1, 120), random.Next(1, 120))).ToList();

        var (width, height, places) = AtlasPacker.Pack(sizes, padding: 2);

        Assert.True(BitOperations.IsPow2(width) && BitOperations.IsPow2(height));
        for (var i = 0; i < places.Length; i++)
        {
            var a = places[i];
            Assert.Equal(sizes[i], (a.Width, a.Height));
            Assert.True(a.X >= 2 && a.Y >= 2 && a.X + a.Width + 2 <= width && a.Y + a.Height + 2 <= height, $"{a} leaves the {width}×{height} texture");
            for (var j = i + 1; j < places.Length; j++)
            {
                // Each picture owns two pixels of padding on every side, so neighbours lie at
                // least four apart: with a.X 2 and width 10, b.X must be 16 or more.
                var b = places[j];
                var apart = a.X + a.Width + 2 <= b.X - 2 || b.X + b.Width + 2 <= a.X - 2
                    || a.Y + a.Height + 2 <= b.Y - 2 || b.Y + b.Height + 2 <= a.Y - 2;
                Assert.True(apart, $"{a} and {b} overlap with their padding");
            }
        }

        Assert.Equal(places, AtlasPacker.Pack(sizes, padding: 2).Places);
    }

    [Fact]
    public void OneSmallPictureGetsASmallTexture()
    {
        // 10 plus padding on both sides is 14, and the next power of two is 16.
        var (width, height, places) = AtlasPacker.Pack([(10, 10)], padding: 2);

        Assert.Equal((16, 16), (width, height));
        Assert.Equal(new Engine.Rendering.PixelRect(2, 2, 10, 10), places[0]);
    }

    [Fact]
    public void MoreThanOneTextureHoldsIsRefused()
    {
        // With padding each square takes 2050 by 2050.
        var error = Assert.Throws<RecipeException>(() => AtlasPacker.Pack([.. Enumerable.Repeat((2048, 2048), 5)], padding: 1));

        Assert.Contains("split the sheet", error.Message, StringComparison.Ordinal);
    }
}
