namespace Morrowfenwick.Engine.Bundles;

/// <summary>
/// One row of a bundle's table, at <paramref name="Index"/>: where an asset's bytes lie in the data region and
/// how they are stored.
/// </summary>
internal sealed record BundleEntry(
    int Index,
    string Name,
    BundleAssetType Type,
    BundleCompression Compression,
    long Offset,
    long StoredLength,
    long RawLength);
