namespace Morrowfenwick.Engine.Bundles;

/// <summary>How an asset's bytes are stored.</summary>
internal enum BundleCompression : byte
{
    Stored = 0,
    Deflate = 1,
}
