/*
 * Packs random boxes and checks that the returned corners keep them inside the atlas and apart
 * from each other; how tightly they are packed is not tested.
 */
using Morrowfenwick.Engine.Raylib.Text;

namespace Morrowfenwick.Engine.Tests.Window;

public sealed class ShelfPackerTests
{
    [Theory]
    [InlineData(1, 1, 64)]
    [InlineData(4, 2, 40)]
    [InlineData(95, 3, 40)]
    [InlineData(2000, 4, 70)]
    [InlineData(50, 5, 300)]
    public void EveryBoxLiesInsideTheAtlasWithoutOverlapping(int count, int seed, int largest)
    {
        // A fixed seed per case makes a failure repeatable. Sizes run from 0 to largest inclusive,
        // so empty boxes occur too.
        var random = new Random(seed);
        var boxes = Enumerable.Range(0, count)
            .Select(_ => (Width: random.Next(0, largest + 1), Height: random.Next(0, largest + 1)))
            .ToArray();

        var (width, height, corners) = ShelfPacker.Pack(boxes);

        for (var i = 0; i < count; i++)
        {
            var (x, y) = corners[i];
            Assert.True(x >= 0 && y >= 0 && x + boxes[i].Width <= width && y + boxes[i].Height <= height,
                $"Box {i} ({boxes[i].Width}×{boxes[i].Height} at {x},{y}) leaves the {width}×{height} atlas.");
            for (var j = 0; j < i; j++)
            {
                var (otherX, otherY) = corners[j];
                // Two boxes are apart if one ends at or before the other's start on either axis.
                // Touching is allowed: a box 10 wide at x 0 and another at x 10 pass.
                var apart = x + boxes[i].Width <= otherX || otherX + boxes[j].Width <= x
                    || y + boxes[i].Height <= otherY || otherY + boxes[j].Height <= y;
                Assert.True(apart, $"Boxes {j} and {i} overlap.");
            }
        }
    }
}
