/*
 * Keeps each file's bytes in a dictionary keyed by its exact path, so lookups are case-sensitive
 * and a missing path reads as null.
 */
using System.Text;

namespace Morrowfenwick.Engine.Resources;

/// <summary>Resource files held in memory, for tests.</summary>
public sealed class MemoryResourceSource : IResourceSource
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public MemoryResourceSource Add(string relativePath, byte[] bytes)
    {
        // Adding the same path again replaces the earlier bytes.
        _files[relativePath] = bytes;
        return this;
    }

    public MemoryResourceSource Add(string relativePath, string text) =>
        Add(relativePath, Encoding.UTF8.GetBytes(text));

    public byte[]? Read(string relativePath) => _files.GetValueOrDefault(relativePath);

    public bool Exists(string relativePath) => _files.ContainsKey(relativePath);

    public IReadOnlyList<string> List(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        // The slash keeps sibling folders apart: "Scenes" becomes "Scenes/", which matches
        // "Scenes/Start.scene.json" but not "ScenesOld/a.json".
        var prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
        return [.. _files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal)];
    }
}
