/*
 * Validates a bundle file held in memory and returns it as BundleContents. Read calls ReadChecked,
 * which tests the mark, header, lengths and checksum in that order, then has ReadTable parse the
 * rows, and last compares the declared inflated total with the caller's limit. Each step relies on
 * the ones before it, for example to cast lengths to int, so their order matters. No asset is
 * inflated here; only the declared sizes are judged.
 */
using System.Buffers.Binary;

namespace Morrowfenwick.Engine.Bundles;

/// <summary>Checks a whole bundle file (header, checksum, table) before anything of it is used.</summary>
internal static class BundleReader
{
    /// <summary>The checked contents; <paramref name="maxBytes"/> bounds what all assets together may inflate to.</summary>
    public static BundleContents Read(string path, byte[] file, long maxBytes)
    {
        try
        {
            return ReadChecked(path, file, maxBytes);
        }
        catch (InvalidDataException e)
        {
            // Gives errors from reading the table the file's path. A BundleFormatException is no
            // InvalidDataException, so those thrown by ReadChecked pass through unchanged.
            throw new BundleFormatException(path, "its table is damaged: " + e.Message, e);
        }
    }

    private static BundleContents ReadChecked(string path, byte[] file, long maxBytes)
    {
        var markLength = Math.Min(file.Length, BundleFormat.Magic.Length);
        // Only as much of the mark as the file has is compared, so a file cut after two correct
        // bytes is reported as truncated below. An empty file would match too, hence its own test.
        if (!file.AsSpan(0, markLength).SequenceEqual(BundleFormat.Magic[..markLength]) || file.Length == 0)
        {
            throw new BundleFormatException(path, "it is not a bundle (the file does not start with the bundle mark)");
        }

        if (file.Length < BundleFormat.HeaderSize)
        {
            throw new BundleFormatException(path, $"it is truncated: {file.Length} bytes, the header alone needs {BundleFormat.HeaderSize}");
        }

        var header = file.AsSpan(0, BundleFormat.HeaderSize);
        var version = BinaryPrimitives.ReadUInt16LittleEndian(header[4..]);
        // Comes before the flags test, so a newer file is reported as newer and not as damaged.
        if (version > BundleFormat.Version)
        {
            throw new BundleFormatException(path, $"its format version {version} is newer than this program reads ({BundleFormat.Version})");
        }

        if (version == 0 || BinaryPrimitives.ReadUInt16LittleEndian(header[6..]) != 0)
        {
            throw new BundleFormatException(path, $"its header is damaged (format version {version}, flags not zero)");
        }

        var entryCount = BinaryPrimitives.ReadUInt32LittleEndian(header[8..]);
        var tableLength = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
        var dataLength = BinaryPrimitives.ReadUInt64LittleEndian(header[16..]);
        var declared = (ulong)BundleFormat.HeaderSize + tableLength + dataLength;
        // The first test also covers a declared sum that wrapped around. Past this point the table
        // and data lengths fit an int, as both lie within the file.
        if (dataLength > int.MaxValue || declared > (ulong)file.Length)
        {
            throw new BundleFormatException(path, $"it is truncated: {file.Length} bytes, the header declares {declared}");
        }

        if (declared < (ulong)file.Length)
        {
            throw new BundleFormatException(path, $"{(ulong)file.Length - declared} byte(s) follow the end the header declares");
        }

        Span<byte> checksum = stackalloc byte[BundleFormat.ChecksumSize];
        BundleFormat.ComputeChecksum(file, checksum);
        if (!checksum.SequenceEqual(header.Slice(BundleFormat.ChecksumOffset, BundleFormat.ChecksumSize)))
        {
            throw new BundleFormatException(path, "its checksum does not match its contents (the file is damaged)");
        }

        // Stops a false count before it sizes the map and the array: at 29 bytes a row, a table of
        // 290 bytes holds at most 10 assets.
        if (entryCount > tableLength / BundleFormat.MinEntrySize)
        {
            throw new BundleFormatException(path, $"its header claims {entryCount} assets in a table of {tableLength} bytes");
        }

        var byKey = entryCount > BundleContents.SmallTable ? new Dictionary<(string, BundleAssetType), BundleEntry>((int)entryCount) : null;
        var entries = ReadTable(new PayloadReader(file, BundleFormat.HeaderSize, (int)tableLength), (int)entryCount, (long)dataLength, byKey);

        // Each raw length is below 2^31 and there is at most one row per 29 table bytes: the sum cannot overflow.
        var inflated = 0L;
        foreach (var entry in entries)
        {
            inflated += entry.RawLength;
        }

        // Declared sizes are enough for this limit, because BundleContents.ReadBytes throws when
        // an asset does not inflate to exactly its declared length.
        if (inflated > maxBytes)
        {
            throw new BundleFormatException(path, $"its assets inflate to {inflated} bytes, more than the {maxBytes} one bundle may take");
        }

        return new BundleContents(file, BundleFormat.HeaderSize + (int)tableLength, entries, byKey);
    }

    /// <summary>
    /// The rows in table order; <paramref name="byKey"/>, when there is one, receives them by name and kind, which
    /// also finds a row listed twice; without, each row is compared with the ones before it.
    /// </summary>
    private static BundleEntry[] ReadTable(PayloadReader table, int count, long dataLength, Dictionary<(string, BundleAssetType), BundleEntry>? byKey)
    {
        var entries = new BundleEntry[count];
        for (var i = 0; i < count; i++)
        {
            var name = table.ReadShortString();
            if (name.Length == 0 || name.Length > BundleFormat.MaxNameBytes)
            {
                throw new InvalidDataException($"asset {i} has a name of {name.Length} characters");
            }

            var type = (BundleAssetType)table.ReadByte();
            var compression = (BundleCompression)table.ReadByte();
            var offset = table.ReadUInt64();
            var stored = table.ReadUInt64();
            var raw = table.ReadUInt64();
            if (!Enum.IsDefined(type) || !Enum.IsDefined(compression))
            {
                throw new InvalidDataException($"asset '{name}' has the unknown kind {(byte)type} or storage {(byte)compression}");
            }

            // Adding offset and stored could wrap around, so the rest of the region is compared
            // instead. With 100 data bytes, offset 90 allows 10 stored bytes but not 11.
            if (offset > (ulong)dataLength || stored > (ulong)dataLength - offset)
            {
                throw new InvalidDataException($"asset '{name}' lies outside the data region");
            }

            // Ten deflated bytes may claim up to 10 × 1040 + 64 = 10,464. The product cannot
            // overflow, since stored was just bounded by the data region, and the int limit lets
            // ReadBytes allocate the result as one array.
            var rawFits = compression == BundleCompression.Stored
                ? raw == stored
                : raw <= (stored * BundleFormat.MaxDeflateRatio) + 64 && raw <= int.MaxValue;
            if (!rawFits)
            {
                throw new InvalidDataException($"asset '{name}' claims {raw} bytes from {stored} stored");
            }

            // The row number becomes Index, which BundleAssetDecoder uses as the asset's slot.
            var entry = new BundleEntry(i, name, type, compression, (long)offset, (long)stored, (long)raw);
            // Only the first i slots are passed, as the later ones are still null. Name and kind
            // together must be unique, so a texture and a sprite may both be called hero.
            if (byKey is null ? ListedBefore(entries.AsSpan(0, i), name, type) : !byKey.TryAdd((name, type), entry))
            {
                throw new InvalidDataException($"asset '{name}' ({type}) is listed twice");
            }

            entries[i] = entry;
        }

        table.ExpectEnd("table");
        return entries;
    }

    private static bool ListedBefore(ReadOnlySpan<BundleEntry> before, string name, BundleAssetType type)
    {
        foreach (var entry in before)
        {
            if (entry.Type == type && entry.Name == name)
            {
                return true;
            }
        }

        return false;
    }
}
