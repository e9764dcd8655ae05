/*
 * Checks that a folder source lists files below a folder as sorted, slash-separated paths relative
 * to its root, using real files in a temporary folder that is deleted afterwards.
 */
using Morrowfenwick.Engine.Resources;

namespace Morrowfenwick.Engine.Tests.Resources;

public sealed class FolderResourceSourceTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("builtin-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void ListingGivesTheFilesBelowAFolderInOrderAndNothingOutsideTheRoot()
    {
        foreach (var file in new[] { "Ui/b.txt", "Ui/Deep/a.pack", "Uix/c.txt", "top.txt" })
        {
            // The source's root is one level below the temporary folder, so ".." leads to a folder
            // that really exists and is refused for lying outside the root.
            var path = Path.Combine(_root, "res", file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file);
        }

        var source = new FolderResourceSource(Path.Combine(_root, "res"));

        // Uix shares its first letters with Ui but is a different folder, so it must not be listed
        // here.
        Assert.Equal(["Ui/Deep/a.pack", "Ui/b.txt"], source.List("Ui"));
        Assert.Equal(["Ui/Deep/a.pack", "Ui/b.txt", "Uix/c.txt", "top.txt"], source.List(""));
        Assert.Empty(source.List("Missing"));
        Assert.Empty(source.List(".."));
        Assert.Empty(source.List("/etc"));
    }
}
