using System.Numerics;
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// The dusk over Fenwick behind the title and the loading and login screens: a sky from violet to a warm horizon, a
/// low moon with its halo, a scatter of stars and three misty ridges. Worked out pixel by pixel from smooth curves,
/// so any size gives the same picture.
/// </summary>
internal sealed class BackdropPainter : Painter<BackdropStyle>
{
    private static readonly (float Height, float Roughness, float Seed)[] RidgeShapes =
    [
        (0.52f, 0.10f, 1.3f),
        (0.38f, 0.13f, 4.1f),
        (0.22f, 0.09f, 7.7f),
    ];

    public override string Name => "backdrop";

    protected override void Paint(SKCanvas canvas, ArtFrame frame, BackdropStyle style)
    {
        if (style.Ridges.Count != RidgeShapes.Length)
        {
            throw new RecipeException($"a backdrop has {RidgeShapes.Length} ridges, so \"ridges\" needs {RidgeShapes.Length} colours");
        }

        var look = new Look(style, frame.Width, frame.Height);
        var pixels = new byte[frame.Width * frame.Height * 4];
        for (var y = 0; y < frame.Height; y++)
        {
            var v = 1f - (y / (float)Math.Max(1, frame.Height - 1));
            for (var x = 0; x < frame.Width; x++)
            {
                var colour = look.At(x / (float)Math.Max(1, frame.Width - 1), v);
                var i = ((y * frame.Width) + x) * 4;
                pixels[i] = ToByte(colour.X);
                pixels[i + 1] = ToByte(colour.Y);
                pixels[i + 2] = ToByte(colour.Z);
                pixels[i + 3] = 255;
            }
        }

        var info = new SKImageInfo(frame.Width, frame.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var image = SKImage.FromPixelCopy(info, pixels);
        canvas.DrawImage(image, 0f, 0f, SKSamplingOptions.Default, paint: null);
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(channel * 255f, 0f, 255f);

    private static Vector3 Of(SKColor colour) => new(colour.Red / 255f, colour.Green / 255f, colour.Blue / 255f);

    /// <summary>The style's colours as vectors and the picture's size, for the colour of each point.</summary>
    private sealed class Look(BackdropStyle style, int width, int height)
    {
        private readonly Vector3 _skyTop = Of(style.SkyTop);
        private readonly Vector3 _skyHorizon = Of(style.SkyHorizon);
        private readonly Vector3 _moon = Of(style.Moon);
        private readonly Vector3 _mist = Of(style.Mist);
        private readonly Vector3[] _ridges = [.. style.Ridges.Select(Of)];
        private readonly float _aspect = width / (float)Math.Max(1, height);

        /// <summary>The colour at (u, v), both from 0 to 1, v up.</summary>
        public Vector3 At(float u, float v)
        {
            var sky = Vector3.Lerp(_skyHorizon, _skyTop, MathF.Pow(v, 0.7f));
            var moonDistance = Vector2.Distance(new Vector2(u * _aspect, v), new Vector2(style.MoonX * _aspect, style.MoonY));
            sky += _moon * (MathF.Exp(-moonDistance * 9f) * 0.55f);
            sky = Vector3.Lerp(sky, _moon, 0.95f * Coverage((0.055f - moonDistance) * height));
            if (style.Stars)
            {
                sky += new Vector3(Star(u, v) * v);
            }

            var colour = sky;
            for (var i = 0; i < RidgeShapes.Length; i++)
            {
                var (ridgeHeight, roughness, seed) = RidgeShapes[i];
                var ridge = ridgeHeight + (roughness * Terrain(u * 6f, seed));

                // Nearer ridges are darker at their foot, where the mist lies.
                var depth = Math.Clamp((ridge - v) / ridge, 0f, 1f);
                var rock = Vector3.Lerp(_ridges[i], _ridges[i] * 0.7f, depth);
                colour = Vector3.Lerp(colour, rock, Coverage((ridge - v) * height));
                var mist = MathF.Exp(-MathF.Abs(v - ridge + 0.02f) * 40f) * 0.25f;
                colour = Vector3.Lerp(colour, _mist, mist);
            }

            return colour;
        }

        private static float Terrain(float x, float seed) =>
            (0.55f * MathF.Sin(x + seed))
            + (0.30f * MathF.Sin((x * 2.3f) + (seed * 1.7f)))
            + (0.15f * MathF.Sin((x * 5.1f) + (seed * 3.1f)));

        /// <summary>One star in some cells of a grid a thirty-sixth of the height, each a small soft point at a place of its own.</summary>
        private float Star(float u, float v)
        {
            var cell = Math.Max(4f, height / 36f);
            var px = u * width;
            var py = v * height;
            var cellX = (int)(px / cell);
            var cellY = (int)(py / cell);
            var hash = Hash(cellX, cellY);
            if ((hash & 0xFF) < 236)
            {
                return 0f;
            }

            var starX = (cellX + 0.2f + (0.6f * ((hash >> 8) & 0xFF) / 255f)) * cell;
            var starY = (cellY + 0.2f + (0.6f * ((hash >> 16) & 0xFF) / 255f)) * cell;
            var distanceSquared = ((px - starX) * (px - starX)) + ((py - starY) * (py - starY));
            var brightness = 0.35f + (0.65f * (hash >> 24) / 255f);
            return brightness * MathF.Exp(-distanceSquared / (0.7f * (cell / 10f) * (cell / 10f)));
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
    }
}
