using System.IO.Compression;

namespace Morrowfenwick.Engine.Bundles;

/// <summary>A checked bundle file in memory: its table and the bytes of every asset.</summary>
internal sealed class BundleContents
{
    private readonly byte[] _file;
    private readonly int _dataStart;
    private readonly Dictionary<(string, BundleAssetType), BundleEntry>? _byKey;

    /// <summary>
    /// <paramref name="byKey"/> holds every entry by name and kind, as the reader checked them; it is null for a
    /// table of at most <see cref="SmallTable"/> entries, which are searched in order.
    /// </summary>
    public BundleContents(byte[] file, int dataStart, IReadOnlyList<BundleEntry> entries, Dictionary<(string, BundleAssetType), BundleEntry>? byKey)
    {
        _file = file;
        _dataStart = dataStart;
        Entries = entries;
        _byKey = byKey;
    }

    public IReadOnlyList<BundleEntry> Entries { get; }

    /// <summary>
    /// Tables up to this size, most bundles' (a few assets each), are searched in order: quicker than hashing
    /// the name, and no map per bundle.
    /// </summary>
    public const int SmallTable = 8;

    public BundleEntry? Find(string name, BundleAssetType type)
    {
        if (_byKey is not null)
        {
            return _byKey.GetValueOrDefault((name, type));
        }

        foreach (var entry in Entries)
        {
            if (entry.Type == type && entry.Name == name)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>The asset's bytes as they were before storing; throws <see cref="InvalidDataException"/> when they do not inflate as declared.</summary>
    public byte[] ReadBytes(BundleEntry entry) => ReadBytes(entry, []);

    /// <summary>
    /// The asset's bytes after the first <paramref name="head"/>.Length ones, which go to <paramref name="head"/>:
    /// a large payload behind a small header (a texture's pixels) is inflated straight into its own array.
    /// </summary>
    public byte[] ReadBytes(BundleEntry entry, Span<byte> head)
    {
        if (entry.RawLength < head.Length)
        {
            throw new InvalidDataException($"the bytes are {entry.RawLength} long, fewer than the {head.Length} of their header");
        }

        var start = _dataStart + (int)entry.Offset;
        var length = (int)entry.StoredLength;
        if (entry.Compression == BundleCompression.Stored)
        {
            _file.AsSpan(start, head.Length).CopyTo(head);
            return _file.AsSpan(start + head.Length, length - head.Length).ToArray();
        }

        var rest = new byte[entry.RawLength - head.Length];
        try
        {
            using var inflater = new DeflateStream(new MemoryStream(_file, start, length, writable: false), CompressionMode.Decompress);
            inflater.ReadExactly(head);
            inflater.ReadExactly(rest);
            if (inflater.ReadByte() != -1)
            {
                throw new InvalidDataException($"the bytes inflate to more than the declared {entry.RawLength}");
            }
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"the bytes inflate to less than the declared {entry.RawLength}");
        }

        return rest;
    }
}
