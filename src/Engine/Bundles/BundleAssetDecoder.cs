/*
 * Decodes the assets of one bundle on demand and keeps each result in _made under its table index.
 * Load and LoadAll look up table rows and pass them to Make, which returns the kept object or
 * picks a decoder by kind. Decoders call Make in turn: a clip asks for its sprites and a sprite
 * for its texture, so shared parts come from the same slots. One lock covers the contents and the
 * slots throughout each call. Release drops both, after which loading throws.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Shaders;
using Morrowfenwick.Engine.Templates;

namespace Morrowfenwick.Engine.Bundles;

/// <summary>
/// Turns a bundle's entries into engine objects, once each: asking twice gives the same object, and sprites
/// of one texture share it. Safe to use from worker threads.
/// </summary>
internal sealed class BundleAssetDecoder
{
    private const int MaxTextureSide = 16_384;

    /// <summary>
    /// Guards _contents and _made, and stays held while assets decode, so two threads asking for
    /// one asset cannot both make it; a long decode also keeps IsReleased waiting.
    /// </summary>
    private readonly object _gate = new();
    private readonly string _path;
    private readonly TemplateReader _templates;
    // What each entry of the table was made into, by its index: one slot per asset, no map per bundle.
    private readonly object?[] _made;
    /// <summary>
    /// Null is the only sign that the bundle was released; nothing sets it back.
    /// </summary>
    private BundleContents? _contents;

    public BundleAssetDecoder(string path, BundleContents contents, TemplateReader templates)
    {
        _path = path;
        _contents = contents;
        _templates = templates;
        _made = new object?[contents.Entries.Count];
    }

    public bool IsReleased
    {
        get
        {
            lock (_gate)
            {
                return _contents is null;
            }
        }
    }

    /// <summary>The asset, or null when the bundle holds none of that name and kind.</summary>
    public object? Load(string name, BundleAssetType? kind)
    {
        lock (_gate)
        {
            var contents = Contents();
            // Without a kind, the first row of that name in table order wins, since a texture and
            // a sprite may share a name.
            var entry = kind is { } k ? contents.Find(name, k) : contents.Entries.FirstOrDefault(e => e.Name == name);
            return entry is null ? null : Make(contents, entry);
        }
    }

    /// <summary>Every asset of the kind (of every kind for null), in table order.</summary>
    public IReadOnlyList<object> LoadAll(BundleAssetType? kind)
    {
        lock (_gate)
        {
            var contents = Contents();
            // The collection expression runs the query here, under the lock; a lazy result would
            // call Make after the lock was let go. One damaged asset makes the whole call throw.
            return [.. contents.Entries.Where(e => kind is null || e.Type == kind).Select(e => Make(contents, e))];
        }
    }

    /// <summary>Drops the file's bytes; with <paramref name="releaseObjects"/> also releases the textures made from it.</summary>
    public void Release(bool releaseObjects)
    {
        lock (_gate)
        {
            _contents = null;
            if (releaseObjects)
            {
                // Must come before the slots are cleared, as they alone record which textures were
                // made. After Release(false) they are empty, so a later Release(true) finds no
                // texture to release.
                foreach (var made in _made)
                {
                    if (made is Texture texture)
                    {
                        texture.Release();
                    }
                }
            }

            Array.Clear(_made);
        }
    }

    private BundleContents Contents() =>
        _contents ?? throw new InvalidOperationException($"The bundle '{_path}' has been unloaded.");

    /// <summary>
    /// Callers must hold _gate. Recursion among the decoders goes at most from clip to sprite to
    /// texture, because each step looks up one fixed kind.
    /// </summary>
    private object Make(BundleContents contents, BundleEntry entry)
    {
        if (_made[entry.Index] is { } made)
        {
            return made;
        }

        try
        {
            // Textures skip Decode because its argument would read size and pixels into one array,
            // and parting them would take a second copy.
            made = entry.Type == BundleAssetType.Texture ? DecodeTexture(contents, entry) : Decode(contents, entry, contents.ReadBytes(entry));
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or TemplateException or JsonException)
        {
            // Errors are wrapped at each level, so a bad texture behind a sprite gives a damaged
            // Sprite whose message contains the damaged Texture. ArgumentException is among them
            // because BundleManifest's constructor reports bad names and circles with it.
            throw new InvalidDataException($"The bundle '{_path}' holds a damaged {entry.Type} '{entry.Name}': {e.Message}", e);
        }

        // Reached only on success, so a failed asset is decoded afresh on the next request.
        _made[entry.Index] = made;
        return made;
    }

    private object Decode(BundleContents contents, BundleEntry entry, byte[] bytes) => entry.Type switch
    {
        BundleAssetType.Template => _templates.ReadObject(bytes, $"{_path}:{entry.Name}"),
        BundleAssetType.Sprite => DecodeSprite(contents, entry.Name, bytes),
        BundleAssetType.Clip => DecodeClip(contents, entry.Name, bytes),
        BundleAssetType.Audio => AudioClip.FromWav(entry.Name, bytes),
        BundleAssetType.Font => new FontFace(entry.Name, bytes),
        BundleAssetType.Shader => DecodeShader(entry.Name, bytes),
        BundleAssetType.Text => new TextAsset(entry.Name, bytes),
        BundleAssetType.Manifest => DecodeManifest(bytes),
        _ => throw new InvalidDataException($"unknown kind {entry.Type}"),
    };

    /// <summary>The pixels are inflated into the texture's own array, behind the 8 bytes of its size.</summary>
    private static Texture DecodeTexture(BundleContents contents, BundleEntry entry)
    {
        Span<byte> size = stackalloc byte[8];
        var pixels = contents.ReadBytes(entry, size);
        var width = BinaryPrimitives.ReadUInt32LittleEndian(size);
        var height = BinaryPrimitives.ReadUInt32LittleEndian(size[4..]);
        // Read as unsigned, a size with its top bit set is a huge number and fails here, so the
        // casts to int below cannot turn negative.
        if (width is 0 or > MaxTextureSide || height is 0 or > MaxTextureSide)
        {
            throw new InvalidDataException($"a texture of {width}×{height} pixels is not allowed");
        }

        if (pixels.LongLength != (long)width * height * 4)
        {
            throw new InvalidDataException($"{width}×{height} RGBA pixels need {(long)width * height * 4} bytes, the asset holds {pixels.LongLength}");
        }

        return new Texture(entry.Name, (int)width, (int)height, pixels);
    }

    private Sprite DecodeSprite(BundleContents contents, string name, byte[] bytes)
    {
        var reader = new PayloadReader(bytes);
        var textureName = reader.ReadShortString();
        // Arguments are evaluated left to right, so their order here is the order of the values in
        // the payload.
        var region = new PixelRect(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
        var pivot = new Vector2(reader.ReadSingle(), reader.ReadSingle());
        var pixelsPerUnit = reader.ReadSingle();
        var border = new SpriteBorder(reader.ReadUInt16(), reader.ReadUInt16(), reader.ReadUInt16(), reader.ReadUInt16());
        reader.ExpectEnd("sprite");
        var textureEntry = contents.Find(textureName, BundleAssetType.Texture)
            ?? throw new InvalidDataException($"it names the texture '{textureName}', which the bundle does not hold");
        // Made before the rectangle is checked, because the check needs the texture's size; it
        // stays cached even if the sprite is refused.
        var texture = (Texture)Make(contents, textureEntry);
        // Subtracting avoids the overflow that X + Width could cause. In a texture 64 wide, a
        // width of 16 allows X up to 48; an X of 2,147,483,647 is refused, where the sum would
        // wrap to a negative number.
        if (region.X < 0 || region.Y < 0 || region.Width <= 0 || region.Height <= 0
            || region.X > texture.Width - region.Width || region.Y > texture.Height - region.Height)
        {
            throw new InvalidDataException($"its rectangle {region} lies outside the {texture.Width}×{texture.Height} texture '{textureName}'");
        }

        if (border.Left + border.Right > region.Width || border.Bottom + border.Top > region.Height)
        {
            throw new InvalidDataException($"its border {border} does not fit its {region.Width}×{region.Height} pixels");
        }

        return new Sprite(name, texture, region, pivot, pixelsPerUnit, border);
    }

    private SpriteClip DecodeClip(BundleContents contents, string name, byte[] bytes)
    {
        var reader = new PayloadReader(bytes);
        var frameRate = reader.ReadSingle();
        var sprites = new List<Sprite>();
        // The count is read once, as the loop starts. Frames that name the same sprite share one
        // object.
        for (int i = 0, count = reader.ReadUInt16(); i < count; i++)
        {
            var spriteName = reader.ReadShortString();
            var entry = contents.Find(spriteName, BundleAssetType.Sprite)
                ?? throw new InvalidDataException($"frame {i} names the sprite '{spriteName}', which the bundle does not hold");
            sprites.Add((Sprite)Make(contents, entry));
        }

        var sequences = new List<ClipSequence>();
        for (int i = 0, count = reader.ReadUInt16(); i < count; i++)
        {
            sequences.Add(new ClipSequence(reader.ReadShortString(), reader.ReadUInt16(), reader.ReadUInt16()));
        }

        reader.ExpectEnd("clip");
        return new SpriteClip(name, sprites, frameRate, sequences);
    }

    private static ShaderAsset DecodeShader(string name, byte[] bytes)
    {
        var reader = new PayloadReader(bytes);
        var shader = new ShaderAsset(name, reader.ReadLongString(), reader.ReadLongString());
        reader.ExpectEnd("shader");
        return shader;
    }

    private static BundleManifest DecodeManifest(byte[] bytes)
    {
        var reader = new PayloadReader(bytes);
        var count = reader.ReadUInt32();
        // Bounds the arrays below by the payload's size before they are allocated: 40 bytes may
        // claim at most 10 bundles.
        if (count > bytes.Length / 4)
        {
            throw new InvalidDataException($"it claims {count} bundles in {bytes.Length} bytes");
        }

        var names = new string[count];
        var dependencyIndexes = new uint[count][];
        for (var i = 0; i < count; i++)
        {
            names[i] = reader.ReadShortString();
            dependencyIndexes[i] = new uint[reader.ReadUInt16()];
            for (var d = 0; d < dependencyIndexes[i].Length; d++)
            {
                dependencyIndexes[i][d] = reader.ReadUInt32();
            }
        }

        reader.ExpectEnd("manifest");
        var rows = new KeyValuePair<string, IReadOnlyList<string>>[count];
        // Indexes become names only in this second pass, as a row may point to a later one: row 0
        // with dependency 2 needs names[2], which is read after it.
        for (var i = 0; i < count; i++)
        {
            var dependencies = new string[dependencyIndexes[i].Length];
            for (var d = 0; d < dependencies.Length; d++)
            {
                var index = dependencyIndexes[i][d];
                dependencies[d] = index < count
                    ? names[index]
                    : throw new InvalidDataException($"the bundle '{names[i]}' names dependency {index} of {count}");
            }

            rows[i] = new(names[i], dependencies);
        }

        return new BundleManifest(rows);
    }
}
