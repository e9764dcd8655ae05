using System.Text;

namespace Morrowfenwick.Engine.Storage;

/// <summary>
/// Replaces files whole: the new bytes go to a temporary file beside the target, are flushed to disk, and the
/// temporary file is renamed over the target. A process killed at any point leaves either the old file or
/// the new one, never a mix; what it can leave is a temporary file, which <see cref="RemoveLeftovers"/> clears.
/// </summary>
public static class AtomicFile
{
    /// <summary>The ending of the temporary file a write uses; only this helper makes such files.</summary>
    public const string TemporarySuffix = ".partial";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(path, stream => stream.Write(bytes));
    }

    /// <summary>Writes what <paramref name="write"/> puts into the stream; if it throws, the target is left as it was.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var temporary = BeginWrite(path);
        try
        {
            using (var stream = OpenTemporary(temporary))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    /// <summary>The lines, each ended by "\n", in UTF-8 without a byte-order mark.</summary>
    public static void WriteAllLines(string path, IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var text = new StringBuilder();
        foreach (var line in lines)
        {
            text.Append(line).Append('\n');
        }

        WriteAllBytes(path, Utf8.GetBytes(text.ToString()));
    }

    /// <summary>The temporary file a write to <paramref name="path"/> uses.</summary>
    public static string TemporaryPathOf(string path) => path + TemporarySuffix;

    /// <summary>
    /// Deletes the temporary files that interrupted writes left in the folder (and below it, with
    /// <paramref name="searchOption"/>); gives their paths.
    /// </summary>
    public static IReadOnlyList<string> RemoveLeftovers(string folder, SearchOption searchOption = SearchOption.TopDirectoryOnly)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var removed = new List<string>();
        foreach (var leftover in Directory.EnumerateFiles(folder, "*" + TemporarySuffix, searchOption).Order(StringComparer.Ordinal))
        {
            File.Delete(leftover);
            removed.Add(leftover);
        }

        return removed;
    }

    private static string BeginWrite(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return TemporaryPathOf(path);
    }

    private static FileStream OpenTemporary(string temporary) =>
        new(temporary, FileMode.Create, FileAccess.Write, FileShare.None);
}
