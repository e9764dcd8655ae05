using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Templates;

namespace Morrowfenwick.Engine.Resources;

/// <summary>
/// One built-in pack file: assets in the bundle format, checked whole when opened and decoded on first request,
/// so the sprites of a sheet share its texture. Safe to use from worker threads.
/// </summary>
internal sealed class BuiltinPack
{
    private readonly BundleContents _contents;
    private readonly BundleAssetDecoder _decoder;

    /// <remarks>A pack is held to the same bound as a bundle: it is read the same way.</remarks>
    public BuiltinPack(string path, byte[] bytes, TemplateReader templates, long maxBytes)
    {
        _contents = BundleReader.Read(path, bytes, maxBytes);
        _decoder = new BundleAssetDecoder(path, _contents, templates);
    }

    public object? Find(string name, BundleAssetType kind) => _decoder.Load(name, kind);

    public bool Contains(string name, BundleAssetType kind) => _contents.Find(name, kind) is not null;

    public IReadOnlyList<object> All(BundleAssetType kind) => _decoder.LoadAll(kind);

    /// <summary>The kinds the pack holds under the name.</summary>
    public IEnumerable<BundleAssetType> KindsOf(string name) =>
        _contents.Entries.Where(e => e.Name == name).Select(e => e.Type);
}
