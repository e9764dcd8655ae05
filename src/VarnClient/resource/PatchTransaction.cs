using System.Text;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Storage;

namespace VarnClient.Manager;

/// <summary>
/// Puts an unpacked update into the data folder so that, whenever the process dies, the next start finds either
/// the old version with the old files or the new version with the new files. Archives are unpacked into a staging
/// folder beside the data folder; the commit journal, written in one step, lists the staged files and the version
/// to record; then the files move in and the version is written. A start that finds a journal finishes the commit;
/// one that finds staged files without a journal throws them away.
/// </summary>
internal static class PatchTransaction
{
    public const string StagingFolder = "staging/";
    public const string JournalFile = "commit.txt";

    /// <summary>Finishes or discards what an interrupted update left in <paramref name="updateFolder"/>.</summary>
    public static void Recover(string dataFolder, string updateFolder)
    {
        var journal = updateFolder + JournalFile;
        if (File.Exists(journal))
        {
            var (version, files) = ReadJournal(journal);
            Log.Warning("An update was cut short while it was put in place; it is finished now.");
            MoveIn(dataFolder, updateFolder, files);
            if (version.Length > 0)
            {
                AtomicFile.WriteAllBytes(dataFolder + ExtractManager.VersionFileName, Encoding.UTF8.GetBytes(version));
            }

            Finish(updateFolder);
            return;
        }

        if (Directory.Exists(updateFolder + StagingFolder))
        {
            Log.Warning("An update was cut short before it was put in place; its unpacked files are discarded.");
            Directory.Delete(updateFolder + StagingFolder, recursive: true);
        }
    }

    /// <summary>An empty staging folder for the next unpacking.</summary>
    public static string NewStaging(string updateFolder)
    {
        var staging = updateFolder + StagingFolder;
        if (Directory.Exists(staging))
        {
            Directory.Delete(staging, recursive: true);
        }

        Directory.CreateDirectory(staging);
        return staging;
    }

    /// <summary>Writes the journal, then moves every staged file into the data folder. The version is written by the caller.</summary>
    public static void Commit(string dataFolder, string updateFolder, string version)
    {
        var staging = updateFolder + StagingFolder;
        var files = Directory.Exists(staging)
            ? Directory.EnumerateFiles(staging, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(staging, f).Replace(Path.DirectorySeparatorChar, '/'))
                .Order(StringComparer.Ordinal)
                .ToList()
            : [];
        var journal = new StringBuilder(Convert.ToBase64String(Encoding.UTF8.GetBytes(version))).Append('\n');
        foreach (var file in files)
        {
            journal.Append(file).Append('\n');
        }

        AtomicFile.WriteAllBytes(updateFolder + JournalFile, Encoding.UTF8.GetBytes(journal.ToString()));
        MoveIn(dataFolder, updateFolder, files);
    }

    /// <summary>The update is in place: the journal, the staged files and the archives go; nothing is left to recover.</summary>
    public static void Finish(string updateFolder)
    {
        if (Directory.Exists(updateFolder))
        {
            Directory.Delete(updateFolder, recursive: true);
        }
    }

    private static void MoveIn(string dataFolder, string updateFolder, IEnumerable<string> files)
    {
        var staging = updateFolder + StagingFolder;
        foreach (var file in files)
        {
            var source = staging + file;
            if (!File.Exists(source))
            {
                // Moved already by the commit that was cut short.
                continue;
            }

            var target = dataFolder + file;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(source, target, overwrite: true);
        }
    }

    private static (string Version, List<string> Files) ReadJournal(string journal)
    {
        var lines = File.ReadAllText(journal, Encoding.UTF8).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var version = lines.Length > 0 ? Encoding.UTF8.GetString(Convert.FromBase64String(lines[0])) : string.Empty;
        return (version, [.. lines.Skip(1)]);
    }
}
