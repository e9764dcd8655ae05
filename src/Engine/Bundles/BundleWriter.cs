/*
 * Collects assets by name and type as ready-encoded byte payloads, then lays them out as one
 * bundle: header, entry table, data. The public methods that add an asset check and encode their
 * input and hand the result to the private Add, which alone fills the shared sorted map.
 * References to textures and sprites are stored as names, so assets can be added in any order.
 * ToArray walks the map once, building table and data side by side, and stamps the checksum last.
 * It leaves the map untouched, so more assets can be added and ToArray called again.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Bundles;

/// <summary>
/// Writes a bundle file. The same assets always give the same bytes: entries are sorted by name and kind,
/// nothing records a time, and an asset is deflated only when that makes it smaller.
/// </summary>
public sealed class BundleWriter
{
    /// <summary>
    /// Name and type together form the key, so a texture and a sprite may share a name. The map's
    /// order is also the order of the table and of the data in the file.
    /// </summary>
    private readonly SortedDictionary<(string Name, BundleAssetType Type), byte[]> _assets = new(new KeyOrder());

    public int Count => _assets.Count;

    public BundleWriter AddTemplate(string name, string json) => Add(name, BundleAssetType.Template, Encoding.UTF8.GetBytes(json));

    public BundleWriter AddTexture(string name, int width, int height, byte[] rgba)
    {
        // The constructor checks the size against the pixels.
        var texture = new Texture(name, width, height, rgba);
        // The pixels carry no length of their own: they run from byte 8 to the end of the payload,
        // so 16 bytes of pixels make a payload of 24.
        return Add(name, BundleAssetType.Texture,
            new PayloadWriter().UInt32((uint)texture.Width).UInt32((uint)texture.Height).Bytes(texture.Pixels).ToArray());
    }

    /// <summary>A sprite over a texture of the same bundle, with the nine-slice border a sliced UI image keeps.</summary>
    public BundleWriter AddSprite(
        string name, string textureName, PixelRect region, Vector2 pivot, float pixelsPerUnit = 100f, SpriteBorder border = default)
    {
        // NaN and infinity are stopped here because PayloadReader.ReadSingle refuses them when the
        // sprite is read back.
        if (!float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y) || !float.IsFinite(pixelsPerUnit) || pixelsPerUnit <= 0f)
        {
            throw new ArgumentException($"Sprite '{name}' needs a finite pivot and positive pixels per unit.", nameof(pivot));
        }

        // Each side is stored in 16 bits, so a value outside 0 to 65535 would be cut by the casts
        // below. Opposite sides may meet but not overlap: in a region 10 pixels wide, left 4 with
        // right 6 passes and left 4 with right 7 throws.
        if (border.Left is < 0 or > ushort.MaxValue || border.Bottom is < 0 or > ushort.MaxValue
            || border.Right is < 0 or > ushort.MaxValue || border.Top is < 0 or > ushort.MaxValue
            || border.Left + border.Right > region.Width || border.Bottom + border.Top > region.Height)
        {
            throw new ArgumentException($"The border {border} of sprite '{name}' does not fit its {region.Width}×{region.Height} pixels.", nameof(border));
        }

        // The fields have no tags, so their order is the format and a reader must take them in the
        // same order. After the texture name come 36 bytes: 16 for the region, 12 for pivot and
        // scale, 8 for the border.
        return Add(name, BundleAssetType.Sprite, new PayloadWriter()
            .ShortString(textureName).Int32(region.X).Int32(region.Y).Int32(region.Width).Int32(region.Height)
            .Single(pivot.X).Single(pivot.Y).Single(pixelsPerUnit)
            .UInt16((ushort)border.Left).UInt16((ushort)border.Bottom).UInt16((ushort)border.Right).UInt16((ushort)border.Top)
            .ToArray());
    }

    /// <summary>A clip over sprites of the same bundle, named in frame order.</summary>
    public BundleWriter AddClip(string name, IReadOnlyList<string> spriteNames, float frameRate, IReadOnlyList<ClipSequence> sequences)
    {
        ArgumentNullException.ThrowIfNull(spriteNames);
        ArgumentNullException.ThrowIfNull(sequences);
        // Both counts are written as 16-bit numbers, hence the upper limits. An empty sequence
        // list is allowed, since SpriteClip then supplies a default sequence over all frames.
        if (spriteNames.Count is 0 or > ushort.MaxValue || sequences.Count > ushort.MaxValue || !float.IsFinite(frameRate) || frameRate <= 0f)
        {
            throw new ArgumentException($"Clip '{name}' needs 1 to {ushort.MaxValue} frames and a positive frame rate.", nameof(spriteNames));
        }

        var payload = new PayloadWriter().Single(frameRate).UInt16((ushort)spriteNames.Count);
        foreach (var sprite in spriteNames)
        {
            payload.ShortString(sprite);
        }

        payload.UInt16((ushort)sequences.Count);
        foreach (var sequence in sequences)
        {
            // The end of a run is exclusive: with 8 frames, start 6 and count 2 end at 8 and pass,
            // while count 3 ends at 9 and throws. Nothing has reached the map yet, so a throw
            // leaves the bundle as it was.
            if (sequence.StartFrame < 0 || sequence.FrameCount <= 0 || sequence.StartFrame + sequence.FrameCount > spriteNames.Count)
            {
                throw new ArgumentException($"Sequence '{sequence.Name}' of clip '{name}' lies outside its {spriteNames.Count} frames.", nameof(sequences));
            }

            payload.ShortString(sequence.Name).UInt16((ushort)sequence.StartFrame).UInt16((ushort)sequence.FrameCount);
        }

        return Add(name, BundleAssetType.Clip, payload.ToArray());
    }

    /// <summary>A sound as a 16-bit PCM WAV file; the file is checked here so a bad one fails the build, not the game.</summary>
    public BundleWriter AddAudio(string name, byte[] wav)
    {
        // Only the parser's exceptions matter here; the parsed clip is dropped and the WAV bytes
        // are stored as given, header included.
        AudioClip.FromWav(name, wav);
        return Add(name, BundleAssetType.Audio, wav);
    }

    /// <summary>
    /// The array is kept by reference until ToArray runs, as with audio and text, so the caller
    /// must not change it in between.
    /// </summary>
    public BundleWriter AddFont(string name, byte[] trueType) => Add(name, BundleAssetType.Font, trueType);

    /// <summary>
    /// Long strings are used because a shader source may exceed the 65535 bytes a short string can
    /// hold.
    /// </summary>
    public BundleWriter AddShader(string name, string vertexSource, string fragmentSource) =>
        Add(name, BundleAssetType.Shader, new PayloadWriter().LongString(vertexSource).LongString(fragmentSource).ToArray());

    public BundleWriter AddText(string name, byte[] bytes) => Add(name, BundleAssetType.Text, bytes);

    /// <summary>The manifest, under <see cref="BundleManifest.AssetName"/>.</summary>
    public BundleWriter AddManifest(BundleManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        // Dependencies are written as positions in AllBundles instead of names. With bundles a, b,
        // c, where b depends on c, the entry for b is its name, the count 1 and the number 2. A
        // bundle listed twice makes ToDictionary throw, and a dependency that is not listed makes
        // the lookup below throw.
        var index = manifest.AllBundles.Select((name, i) => (name, i)).ToDictionary(p => p.name, p => p.i, StringComparer.Ordinal);
        var payload = new PayloadWriter().UInt32((uint)manifest.AllBundles.Count);
        foreach (var bundle in manifest.AllBundles)
        {
            var dependencies = manifest.GetDirectDependencies(bundle);
            payload.ShortString(bundle).UInt16((ushort)dependencies.Count);
            foreach (var dependency in dependencies)
            {
                payload.UInt32((uint)index[dependency]);
            }
        }

        return Add(BundleManifest.AssetName, BundleAssetType.Manifest, payload.ToArray());
    }

    /// <summary>The whole bundle file.</summary>
    public byte[] ToArray()
    {
        var table = new PayloadWriter();
        var data = new MemoryStream();
        foreach (var ((name, type), raw) in _assets)
        {
            var deflated = Deflate(raw);
            // A tie keeps the raw bytes, which spares the reader the inflating. An empty asset is
            // stored raw too, as nothing can be shorter than zero bytes.
            var compress = deflated.Length < raw.Length;
            var stored = compress ? deflated : raw;
            // The entry must be written before its data, because the data length so far is the
            // asset's offset. Stored sizes of 100 and 40 give offsets 0 and 100, counted from the
            // start of the data section, not of the file.
            table.ShortString(name).Byte((byte)type).Byte((byte)(compress ? BundleCompression.Deflate : BundleCompression.Stored))
                .UInt64((ulong)data.Length).UInt64((ulong)stored.Length).UInt64((ulong)raw.Length);
            data.Write(stored);
        }

        var tableBytes = table.ToArray();
        var file = new byte[BundleFormat.HeaderSize + tableBytes.Length + data.Length];
        BundleFormat.WriteHeader(file, _assets.Count, tableBytes.Length, data.Length);
        tableBytes.CopyTo(file, BundleFormat.HeaderSize);
        // GetBuffer avoids another copy but returns the stream's whole buffer, which can be longer
        // than what was written, so it is cut to Length.
        data.GetBuffer().AsSpan(0, (int)data.Length).CopyTo(file.AsSpan(BundleFormat.HeaderSize + tableBytes.Length));
        // This comes last so that header, table and data are all in place; changing the array
        // afterwards would leave the stamp out of date.
        BundleFormat.StampChecksum(file);
        return file;
    }

    /// <summary>
    /// Refuses a second asset with the same name and type instead of replacing the first, and
    /// returns the writer so calls can be chained.
    /// </summary>
    private BundleWriter Add(string name, BundleAssetType type, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // The limit counts UTF-8 bytes, not characters: an "é" uses two.
        if (Encoding.UTF8.GetByteCount(name) > BundleFormat.MaxNameBytes)
        {
            throw new ArgumentException($"The asset name '{name[..32]}…' is longer than {BundleFormat.MaxNameBytes} bytes.", nameof(name));
        }

        if (!_assets.TryAdd((name, type), bytes))
        {
            throw new ArgumentException($"The bundle already holds a {type} named '{name}'.", nameof(name));
        }

        return this;
    }

    /// <summary>
    /// The inner using must end before output is read, because closing the DeflateStream writes its
    /// last block; without that the bytes would be incomplete.
    /// </summary>
    private static byte[] Deflate(byte[] raw)
    {
        using var output = new MemoryStream();
        using (var deflater = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflater.Write(raw);
        }

        return output.ToArray();
    }

    /// <summary>
    /// Compares names by UTF-16 code unit, so "B" (66) comes before "a" (97) on any machine,
    /// whereas the default tuple order would follow the current culture. The type decides only
    /// between equal names, and a result of 0 is what makes TryAdd report a duplicate.
    /// </summary>
    private sealed class KeyOrder : IComparer<(string Name, BundleAssetType Type)>
    {
        public int Compare((string Name, BundleAssetType Type) x, (string Name, BundleAssetType Type) y)
        {
            var byName = string.CompareOrdinal(x.Name, y.Name);
            return byName != 0 ? byName : x.Type.CompareTo(y.Type);
        }
    }
}
