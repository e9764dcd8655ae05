using System.Numerics;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Sdk.Screens;

/// <summary>
/// A white rounded rectangle for nine-slice drawing, worked out in code with smooth edges: the outside services'
/// screens tint it into their cards, buttons and pills, since they bring no art of the game's.
/// </summary>
internal static class RoundedSkin
{
    public static Sprite Create(string name, int radius)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(radius, 1);
        var side = (radius * 2) + 2;
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var coverage = Coverage(x + 0.5f, y + 0.5f, side, radius);
                var i = ((y * side) + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }

        var texture = new Texture(name, side, side, pixels);
        return new Sprite(name, texture, new PixelRect(0, 0, side, side), new Vector2(0.5f, 0.5f), 100f, SpriteBorder.All(radius));
    }

    /// <summary>How much of the pixel at (x, y) the rounded square covers, from its distance to the nearest corner's arc.</summary>
    private static float Coverage(float x, float y, int side, int radius)
    {
        var cx = Math.Clamp(x, radius, side - radius);
        var cy = Math.Clamp(y, radius, side - radius);
        var distance = Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy));
        return Math.Clamp(radius - distance + 0.5f, 0f, 1f);
    }
}
