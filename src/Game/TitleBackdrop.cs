using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Game;

/// <summary>
/// Paints the title screen's backdrop into the UI image on its object: a dusk sky over misty mountain
/// ridges, with a low moon and a scatter of stars. Drawn once, by code, at a fixed resolution.
/// </summary>
public sealed class TitleBackdrop : Component
{
    private const int Width = 640;
    private const int Height = 360;

    private static readonly Vector3 SkyTop = new(0.06f, 0.07f, 0.20f);
    private static readonly Vector3 SkyHorizon = new(0.93f, 0.55f, 0.36f);
    private static readonly Vector3 MoonLight = new(1.00f, 0.93f, 0.78f);
    private static readonly Vector3 Mist = new(0.78f, 0.60f, 0.62f);

    private static readonly (float Height, float Roughness, float Seed, Vector3 Colour)[] Ridges =
    [
        (0.52f, 0.10f, 1.3f, new Vector3(0.36f, 0.26f, 0.40f)),
        (0.38f, 0.13f, 4.1f, new Vector3(0.21f, 0.15f, 0.29f)),
        (0.22f, 0.09f, 7.7f, new Vector3(0.09f, 0.07f, 0.15f)),
    ];

    private Texture? _texture;

    protected override void OnCreated()
    {
        var image = Owner.GetComponent<UiImage>();
        if (image is null)
        {
            return;
        }

        _texture = Paint();
        image.Sprite = Sprite.Whole(_texture);
    }

    protected override void OnDestroyed() => _texture?.Release();

    private static Texture Paint()
    {
        var pixels = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            var v = 1f - (y / (float)(Height - 1));
            for (var x = 0; x < Width; x++)
            {
                var u = x / (float)(Width - 1);
                var colour = ColourAt(u, v);
                var i = ((y * Width) + x) * 4;
                pixels[i] = ToByte(colour.X);
                pixels[i + 1] = ToByte(colour.Y);
                pixels[i + 2] = ToByte(colour.Z);
                pixels[i + 3] = 255;
            }
        }

        return new Texture("TitleBackdrop", Width, Height, pixels);
    }

    /// <summary>The colour at (u, v), both from 0 to 1, v up.</summary>
    private static Vector3 ColourAt(float u, float v)
    {
        var sky = Vector3.Lerp(SkyHorizon, SkyTop, MathF.Pow(v, 0.7f));
        var moonDistance = Vector2.Distance(new Vector2(u * 16f / 9f, v), new Vector2(0.72f * 16f / 9f, 0.70f));
        sky += MoonLight * (MathF.Exp(-moonDistance * 9f) * 0.55f);
        sky = Vector3.Lerp(sky, MoonLight, 0.95f * Coverage((0.055f - moonDistance) * Height));
        sky += new Vector3(Star(u, v) * v);
        var colour = sky;
        foreach (var (height, roughness, seed, ridgeColour) in Ridges)
        {
            var ridge = height + (roughness * Terrain(u * 6f, seed));

            // Nearer ridges are darker at their foot, where the mist lies.
            var depth = Math.Clamp((ridge - v) / ridge, 0f, 1f);
            var rock = Vector3.Lerp(ridgeColour, ridgeColour * 0.7f, depth);
            colour = Vector3.Lerp(colour, rock, Coverage((ridge - v) * Height));

            var mist = MathF.Exp(-MathF.Abs(v - ridge + 0.02f) * 40f) * 0.25f;
            colour = Vector3.Lerp(colour, Mist, mist);
        }

        return colour;
    }

    private static float Terrain(float x, float seed) =>
        (0.55f * MathF.Sin(x + seed))
        + (0.30f * MathF.Sin((x * 2.3f) + (seed * 1.7f)))
        + (0.15f * MathF.Sin((x * 5.1f) + (seed * 3.1f)));

    /// <summary>One star in some cells of a 10-pixel grid, each a small soft point at a place of its own.</summary>
    private static float Star(float u, float v)
    {
        const float Cell = 10f;
        var px = u * Width;
        var py = v * Height;
        var cellX = (int)(px / Cell);
        var cellY = (int)(py / Cell);
        var hash = Hash(cellX, cellY);
        if ((hash & 0xFF) < 236)
        {
            return 0f;
        }

        var starX = (cellX + 0.2f + (0.6f * ((hash >> 8) & 0xFF) / 255f)) * Cell;
        var starY = (cellY + 0.2f + (0.6f * ((hash >> 16) & 0xFF) / 255f)) * Cell;
        var distanceSquared = ((px - starX) * (px - starX)) + ((py - starY) * (py - starY));
        var brightness = 0.35f + (0.65f * (hash >> 24) / 255f);
        return brightness * MathF.Exp(-distanceSquared / 0.7f);
    }

    private static uint Hash(int x, int y)
    {
        var hash = (uint)((x * 73856093) ^ (y * 19349663));
        hash ^= hash >> 13;
        hash *= 0x5bd1e995;
        hash ^= hash >> 15;
        return hash;
    }

    /// <summary>How much of a pixel an edge covers, from its signed distance in pixels.</summary>
    private static float Coverage(float distanceInPixels) => Math.Clamp(distanceInPixels + 0.5f, 0f, 1f);

    private static byte ToByte(float channel) => (byte)Math.Clamp(channel * 255f, 0f, 255f);
}
