/*
 * Decodes a screenshot into RGBA bytes with no imaging library. Read walks the chunks, takes size
 * and format from IHDR, gathers the IDAT data and inflates it; Unfilter then undoes the row
 * filters and adds alpha where the file has none. The indexer finally turns four bytes into a
 * colour. Unsupported formats and unknown filters end in InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Tests.Window;

/// <summary>Reads the pixels of an 8-bit RGB or RGBA PNG, the kind screenshots are written as.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public Color this[int x, int y]
    {
        get
        {
            // Rows run from the top without padding, four bytes a pixel: in an image 10 wide, (3,
            // 2) starts at (2 × 10 + 3) × 4 = 92.
            var at = ((y * Width) + x) * 4;
            return new Color(_rgba[at] / 255f, _rgba[at + 1] / 255f, _rgba[at + 2] / 255f, _rgba[at + 3] / 255f);
        }
    }

    public static PngImage Read(string path)
    {
        var file = File.ReadAllBytes(path);
        if (!file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        // IDAT chunks are pieces of one zlib stream that may be split anywhere, so they are joined
        // before inflating.
        using var compressed = new MemoryStream();
        for (var at = Signature.Length; at < file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bytes 8, 9 and 12 of IHDR are bit depth, colour type (2 for RGB, 6 for RGBA) and
                // interlace method.
                channels = (data[8], data[9], data[12]) switch
                {
                    (8, 2, 0) => 3,
                    (8, 6, 0) => 4,
                    _ => throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA without interlacing is read."),
                };
            }
            else if (type == "IDAT")
            {
                compressed.Write(data);
            }

            // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte CRC; the length
            // counts only the data, hence 12 more.
            at += 12 + length;
        }

        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each inflated row begins with one byte naming its filter, so rows lie stride + 1
            // bytes apart here but stride apart in the output.
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan((y * (stride + 1)) + 1, stride);
            for (var x = 0; x < stride; x++)
            {
                // Predictions use bytes already restored, so rows and bytes must be handled in
                // order. Left means the same channel one pixel back, and neighbours outside the
                // image count as 0.
                int left = x >= channels ? pixels[(y * stride) + x - channels] : 0;
                int up = y > 0 ? pixels[((y - 1) * stride) + x] : 0;
                int upLeft = x >= channels && y > 0 ? pixels[((y - 1) * stride) + x - channels] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter} on row {y}."),
                };
                // The sum wraps modulo 256, as the format requires: 200 + 100 gives 44.
                pixels[(y * stride) + x] = (byte)(line[x] + predicted);
            }
        }

        if (channels == 4)
        {
            return pixels;
        }

        // RGB pixels get full alpha, so the indexer can count on four bytes per pixel.
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * 3];
            rgba[(i * 4) + 1] = pixels[(i * 3) + 1];
            rgba[(i * 4) + 2] = pixels[(i * 3) + 2];
            rgba[(i * 4) + 3] = 255;
        }

        return rgba;
    }

    private static int Paeth(int left, int up, int upLeft)
    {
        // Picks the neighbour nearest to left + up - upLeft, with ties going to left, then up. For
        // 50, 60 and 40 the estimate is 70 and the distances are 20, 10 and 30, so up wins.
        // Changing the tie order would decode some rows wrongly.
        var estimate = left + up - upLeft;
        var toLeft = Math.Abs(estimate - left);
        var toUp = Math.Abs(estimate - up);
        var toUpLeft = Math.Abs(estimate - upLeft);
        return toLeft <= toUp && toLeft <= toUpLeft ? left : toUp <= toUpLeft ? up : upLeft;
    }
}
