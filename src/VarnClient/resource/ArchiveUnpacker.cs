using System.IO.Compression;

namespace VarnClient.Component;

/// <summary>
/// Unpacks one ZIP archive into a folder on a worker thread, after checking it whole: every entry must stay
/// inside the folder (no absolute paths, no "..", no links), the archive must hold as many files as its name
/// says, and what it unpacks to must fit within a bound and on the disk. An entry that inflates to more than it
/// declared stops the unpacking.
/// </summary>
internal static class ArchiveUnpacker
{
    private const int UnixLinkMode = 0xA000;
    private const int UnixTypeMask = 0xF000;

    /// <summary>
    /// Unpacks, calling <paramref name="fileDone"/> with the entry's name after each file, and gives the bytes
    /// written; throws <see cref="InvalidDataException"/> or <see cref="IOException"/> saying what is wrong.
    /// </summary>
    public static long Unpack(UnZipInfo info, long maxUnpackedBytes, Action<string> fileDone)
    {
        using var archive = Open(info.zipfile);
        var target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(info.outPath));
        var unpacked = Check(info, archive, target, maxUnpackedBytes);

        // Made even for an empty archive, so that its folder counts as present.
        Directory.CreateDirectory(target);
        var buffer = new byte[81_920];
        var made = new HashSet<string>(StringComparer.Ordinal) { target };
        foreach (var entry in archive.Entries)
        {
            var path = TargetOf(entry, target);
            if (IsFolder(entry))
            {
                Directory.CreateDirectory(path);
                continue;
            }

            // Most files share their folder with the one before: it is made once.
            var folder = Path.GetDirectoryName(path)!;
            if (made.Add(folder))
            {
                Directory.CreateDirectory(folder);
            }

            Write(info, entry, path, buffer);
            fileDone(entry.FullName);
        }

        return unpacked;
    }

    private static ZipArchive Open(string zipfile)
    {
        try
        {
            return ZipFile.OpenRead(zipfile);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"'{zipfile}' is not a readable ZIP archive: {e.Message}", e);
        }
    }

    private static long Check(UnZipInfo info, ZipArchive archive, string target, long maxUnpackedBytes)
    {
        var files = 0;
        long unpacked = 0;
        foreach (var entry in archive.Entries)
        {
            var problem = NameProblem(entry) ?? (IsLink(entry) ? "it is a link" : null);
            if (problem is null && !IsFolder(entry))
            {
                var path = TargetOf(entry, target);
                problem = path.StartsWith(target + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? null : "it would leave the target folder";
            }

            if (problem is not null)
            {
                throw new InvalidDataException($"'{info.zipfile}' is refused: the entry '{entry.FullName}' is not allowed ({problem}).");
            }

            if (!IsFolder(entry))
            {
                files++;
                unpacked += entry.Length;
            }
        }

        if (files != info.fileCount)
        {
            throw new InvalidDataException($"'{info.zipfile}' is refused: it holds {files} file(s), its name says {info.fileCount}.");
        }

        if (unpacked > maxUnpackedBytes)
        {
            throw new InvalidDataException(
                $"'{info.zipfile}' is refused: it unpacks to {unpacked:N0} bytes, more than the {maxUnpackedBytes:N0} allowed.");
        }

        var shortfall = DiskSpace.Shortfall(Directory.Exists(target) ? target : Path.GetDirectoryName(target)!, unpacked);
        if (shortfall is not null)
        {
            throw new IOException($"'{info.zipfile}' cannot be unpacked: {shortfall}.");
        }

        return unpacked;
    }

    private static void Write(UnZipInfo info, ZipArchiveEntry entry, string path, byte[] buffer)
    {
        using var source = entry.Open();

        // Written in large slices already: the stream needs no buffer of its own.
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        long written = 0;
        int read;
        while ((read = source.Read(buffer)) > 0)
        {
            written += read;
            if (written > entry.Length)
            {
                throw new InvalidDataException($"'{info.zipfile}' is refused: the entry '{entry.FullName}' inflates to more than the {entry.Length:N0} bytes it declares.");
            }

            file.Write(buffer, 0, read);
        }
    }

    private static string? NameProblem(ZipArchiveEntry entry)
    {
        var name = entry.FullName;
        if (name.Length == 0)
        {
            return "it has no name";
        }

        if (name.Contains('\\', StringComparison.Ordinal) || name.Contains(':', StringComparison.Ordinal) || name.Any(char.IsControl))
        {
            return "its name holds a backslash, a colon or a control character";
        }

        if (name.StartsWith('/'))
        {
            return "its path is absolute";
        }

        var segments = (IsFolder(entry) ? name[..^1] : name).Split('/');
        return segments.Any(static s => s.Length == 0 || s is "." or "..") ? "its path has an empty, '.' or '..' segment" : null;
    }

    private static bool IsFolder(ZipArchiveEntry entry) => entry.FullName.EndsWith('/');

    private static bool IsLink(ZipArchiveEntry entry) => ((entry.ExternalAttributes >> 16) & UnixTypeMask) == UnixLinkMode;

    private static string TargetOf(ZipArchiveEntry entry, string target) =>
        Path.GetFullPath(Path.Combine(target, entry.FullName.TrimEnd('/')));
}
