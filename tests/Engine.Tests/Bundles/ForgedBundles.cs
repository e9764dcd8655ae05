using Morrowfenwick.Engine.Bundles;

namespace Morrowfenwick.Engine.Tests.Bundles;

/// <summary>
/// Bundle files that the writer would never make, laid out by hand with a valid checksum: one asset whose table
/// row says whatever the test needs, or a manifest naming whatever bundles the test needs.
/// </summary>
internal static class ForgedBundles
{
    public static byte[] OneRow(string name, BundleAssetType kind, BundleCompression storage, byte[] stored, ulong rawLength)
    {
        var table = new PayloadWriter().ShortString(name).Byte((byte)kind).Byte((byte)storage)
            .UInt64(0).UInt64((ulong)stored.Length).UInt64(rawLength).ToArray();
        var file = new byte[BundleFormat.HeaderSize + table.Length + stored.Length];
        BundleFormat.WriteHeader(file, 1, table.Length, stored.Length);
        table.CopyTo(file, BundleFormat.HeaderSize);
        stored.CopyTo(file, BundleFormat.HeaderSize + table.Length);
        BundleFormat.StampChecksum(file);
        return file;
    }

    /// <summary>A bundle of texts, one table row per name, a name given twice listed twice; every row holds the same byte.</summary>
    public static byte[] Texts(params string[] names)
    {
        var rows = new PayloadWriter();
        foreach (var name in names)
        {
            rows.ShortString(name).Byte((byte)BundleAssetType.Text).Byte((byte)BundleCompression.Stored).UInt64(0).UInt64(1).UInt64(1);
        }

        var table = rows.ToArray();
        var file = new byte[BundleFormat.HeaderSize + table.Length + 1];
        BundleFormat.WriteHeader(file, names.Length, table.Length, 1);
        table.CopyTo(file, BundleFormat.HeaderSize);
        file[^1] = 7;
        BundleFormat.StampChecksum(file);
        return file;
    }

    /// <summary>A manifest bundle listing the names, none with dependencies.</summary>
    public static byte[] Manifest(params string[] names)
    {
        var payload = new PayloadWriter().UInt32((uint)names.Length);
        foreach (var name in names)
        {
            payload.ShortString(name).UInt16(0);
        }

        var bytes = payload.ToArray();
        return OneRow(BundleManifest.AssetName, BundleAssetType.Manifest, BundleCompression.Stored, bytes, (ulong)bytes.Length);
    }
}
