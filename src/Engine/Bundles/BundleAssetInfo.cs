namespace Morrowfenwick.Engine.Bundles;

/// <summary>An asset a bundle holds: its name and kind.</summary>
public readonly record struct BundleAssetInfo(string Name, BundleAssetType Type);
