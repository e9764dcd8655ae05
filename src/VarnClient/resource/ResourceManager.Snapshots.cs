using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Storage;
using VarnClient.Utility;

namespace VarnClient.Manager;

/// <summary>
/// A leak check over loaded bundles: two lists of loaded names in the data folder, and what the second adds.
/// Each list is replaced whole (<see cref="AtomicFile"/>), so a process killed while writing leaves no torn list.
/// </summary>
public sealed partial class ResourceManager
{
    public const string SnapshotA = "snapshot_a.txt";
    public const string SnapshotB = "snapshot_b.txt";
    public const string SnapshotDiff = "diff.txt";

    /// <summary>Writes the loaded bundle names to the first snapshot, or to the second when the first exists.</summary>
    public void TakeSnapshot()
    {
        if (mABMgr is null)
        {
            return;
        }

        var folder = Util.DataPath;
        Directory.CreateDirectory(folder);
        var file = File.Exists(folder + SnapshotA) ? SnapshotB : SnapshotA;
        AtomicFile.WriteAllLines(folder + file, mABMgr.LoadedAssetBundles.Keys);
    }

    /// <summary>Logs and writes to "diff.txt" every bundle of the second snapshot that the first lacks; nothing when none.</summary>
    public void DiffSnapshot()
    {
        if (mABMgr is null)
        {
            return;
        }

        var folder = Util.DataPath;
        if (!File.Exists(folder + SnapshotB))
        {
            TakeSnapshot();
        }

        if (!File.Exists(folder + SnapshotB))
        {
            // That snapshot was the first one: there is nothing to compare it with yet.
            return;
        }

        var before = File.Exists(folder + SnapshotA) ? NamesIn(folder + SnapshotA).ToHashSet(StringComparer.Ordinal) : [];
        var remaining = NamesIn(folder + SnapshotB).Where(name => !before.Contains(name)).ToList();
        if (remaining.Count == 0)
        {
            return;
        }

        foreach (var name in remaining)
        {
            Log.Error("Remain file:>>>" + name);
        }

        AtomicFile.WriteAllLines(folder + SnapshotDiff, remaining);
    }

    /// <summary>Deletes the three lists, and what an interrupted write of one of them left behind.</summary>
    public void ClearSnapshot()
    {
        if (mABMgr is null)
        {
            return;
        }

        foreach (var file in new[] { SnapshotA, SnapshotB, SnapshotDiff })
        {
            var path = Util.DataPath + file;
            foreach (var each in new[] { path, AtomicFile.TemporaryPathOf(path) })
            {
                if (File.Exists(each))
                {
                    File.Delete(each);
                }
            }
        }
    }

    private static IEnumerable<string> NamesIn(string file) => File.ReadAllLines(file).Where(static line => line.Length > 0);
}
