/*
 * Serves the files below one root folder by relative path. Paths go through Resolve, and its null
 * comes out as a missing file or an empty list, not an exception.
 */
namespace Morrowfenwick.Engine.Resources;

/// <summary>Resource files in a folder. Paths that would leave the folder are refused.</summary>
public sealed class FolderResourceSource : IResourceSource
{
    private readonly string _root;

    public FolderResourceSource(string root)
    {
        _root = Path.GetFullPath(root);
    }

    public string Root => _root;

    public byte[]? Read(string relativePath)
    {
        var full = Resolve(relativePath);
        return full is not null && File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    public bool Exists(string relativePath)
    {
        var full = Resolve(relativePath);
        return full is not null && File.Exists(full);
    }

    public IReadOnlyList<string> List(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        // Resolve gives null for an empty path, so the root itself is chosen here.
        var full = folder.Length == 0 ? _root : Resolve(folder);
        if (full is null || !Directory.Exists(full))
        {
            return [];
        }

        // Names are relative to the root, not to the folder asked for, so Read accepts them as
        // they are.
        return [.. Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)];
    }

    private string? Resolve(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(_root, relativePath));
        // The separator keeps siblings out: under root /a/res, "../res2/x" becomes /a/res2/x,
        // which starts with /a/res but not /a/res/.
        return full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
