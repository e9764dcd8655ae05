using System.Buffers;
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Morrowfenwick.Engine.Bundles;

/// <summary>
/// The layout of a bundle file (see docs/formats.md): a 56-byte header, the table of assets, the data region.
/// All numbers are little-endian.
/// </summary>
internal static class BundleFormat
{
    public const ushort Version = 1;
    public const int HeaderSize = 56;
    public const int ChecksumOffset = 24;
    public const int ChecksumSize = 32;

    /// <summary>Files up to this size are checksummed in one call.</summary>
    private const int SmallFile = 64 * 1024;
    public const int MaxNameBytes = 1024;

    /// <summary>The smallest table row: a one-byte name.</summary>
    public const int MinEntrySize = 2 + 1 + 1 + 1 + 24;

    /// <summary>Deflate cannot shrink data by more than about 1032 to 1, so a larger claim is a lie.</summary>
    public const long MaxDeflateRatio = 1040;

    public static ReadOnlySpan<byte> Magic => "MFBD"u8;

    /// <summary>
    /// SHA-256 of the whole file except the checksum field itself, written into <paramref name="checksum"/>
    /// (<see cref="ChecksumSize"/> bytes), so a check allocates nothing.
    /// </summary>
    public static void ComputeChecksum(ReadOnlySpan<byte> file, Span<byte> checksum)
    {
        // Small files, most bundles, are hashed in one call on a joined copy: that costs less than a hash object.
        if (file.Length <= SmallFile)
        {
            var joined = ArrayPool<byte>.Shared.Rent(file.Length - ChecksumSize);
            try
            {
                file[..ChecksumOffset].CopyTo(joined);
                file[HeaderSize..].CopyTo(joined.AsSpan(ChecksumOffset));
                SHA256.HashData(joined.AsSpan(0, file.Length - ChecksumSize), checksum);
                return;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(joined);
            }
        }

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(file[..ChecksumOffset]);
        hash.AppendData(file[HeaderSize..]);
        hash.GetHashAndReset(checksum);
    }

    /// <summary>Writes the checksum of the file into its header.</summary>
    public static void StampChecksum(Span<byte> file)
    {
        Span<byte> checksum = stackalloc byte[ChecksumSize];
        ComputeChecksum(file, checksum);
        checksum.CopyTo(file[ChecksumOffset..]);
    }

    public static void WriteHeader(Span<byte> header, int entryCount, int tableLength, long dataLength)
    {
        Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], (uint)entryCount);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], (uint)tableLength);
        BinaryPrimitives.WriteUInt64LittleEndian(header[16..], (ulong)dataLength);
    }
}
