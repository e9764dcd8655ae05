/*
 * Checks that AtomicFile replaces a file as a whole or not at all, and that it can clear away the
 * temporary files of interrupted writes. Each test works in a temporary folder of its own, which
 * Dispose deletes with its contents.
 */
using Morrowfenwick.Engine.Storage;

namespace Morrowfenwick.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("atomic-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AWriteCutShortLeavesTheOldFileWholeAndNoTemporaryBehind()
    {
        var path = Path.Combine(_folder, "list.txt");
        AtomicFile.WriteAllLines(path, ["old", "lines"]);

        // Fails after some bytes are written, as a full disk would. The exception must reach the
        // caller, the old text must survive and the temporary file must be gone.
        var error = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("half of the new"u8);
            throw new IOException("the disk is full");
        }));

        Assert.Equal("the disk is full", error.Message);
        Assert.Equal("old\nlines\n", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void TheOldFileIsReplacedNotRewritten()
    {
        var path = Path.Combine(_folder, "list.txt");
        AtomicFile.WriteAllBytes(path, "the first version\n"u8.ToArray());
        // Sharing for delete lets the file be replaced on Windows while this reader holds it open.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        AtomicFile.WriteAllBytes(path, "second\n"u8.ToArray());

        // A reader of the old file still sees all of it: nothing was written into it.
        Assert.Equal("the first version\n", new StreamReader(reader).ReadToEnd());
        Assert.Equal("second\n", File.ReadAllText(path));
    }

    [Fact]
    public void LeftoversOfInterruptedWritesAreRemovedAndNothingElse()
    {
        var nested = Directory.CreateDirectory(Path.Combine(_folder, "res")).FullName;
        File.WriteAllText(Path.Combine(_folder, "keep.txt"), "k");
        File.WriteAllText(Path.Combine(_folder, "a.txt" + AtomicFile.TemporarySuffix), "torn");
        File.WriteAllText(Path.Combine(nested, "b.ab" + AtomicFile.TemporarySuffix), "torn");

        // The search covers only the folder itself unless told otherwise. Each call returns the
        // paths it removed, so the second one reports just the nested file.
        var top = AtomicFile.RemoveLeftovers(_folder);
        var below = AtomicFile.RemoveLeftovers(_folder, SearchOption.AllDirectories);

        Assert.Equal([Path.Combine(_folder, "a.txt.partial")], top);
        Assert.Equal([Path.Combine(nested, "b.ab.partial")], below);
        Assert.Equal([Path.Combine(_folder, "keep.txt")], Directory.GetFiles(_folder, "*", SearchOption.AllDirectories));
        // A folder that does not exist gives an empty result, not an exception.
        Assert.Empty(AtomicFile.RemoveLeftovers(Path.Combine(_folder, "missing")));
    }
}
