using System.IO.Compression;

namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// Writes ZIP archives whose bytes depend on their files alone: entries sorted by name (ordinal), one fixed time
/// stamp, the same compression level, no extra fields.
/// </summary>
internal static class DeterministicZip
{
    /// <summary>The time stamp of every entry: the earliest a ZIP can hold, so it carries no build time.</summary>
    private static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>An archive of the files, keyed by their "/"-separated names inside it.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                var entry = archive.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = FixedTime;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }

        return memory.ToArray();
    }
}
