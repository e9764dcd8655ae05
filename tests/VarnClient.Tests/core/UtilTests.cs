/*
 * Tests the Util helpers that need no scene: digests, Base64, digit checks, time and folder
 * copying. The file tests work in a temporary folder made for each test instance, which Dispose
 * deletes with its contents.
 */
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class UtilTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("varn-util-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void DigestsOfTextAreLowerCaseHex()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.md5("abc"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.HashToMD5Hex("abc"));
    }

    [Fact]
    public void FileDigestIsThatOfTheFileBytes()
    {
        var path = Path.Combine(_folder.FullName, "abc.txt");
        File.WriteAllText(path, "abc");

        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.md5file(path));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", global::Utility.md5file(path));
        Assert.Equal("abc", Util.GetFileText(path));
    }

    [Fact]
    public void FileDigestFailureCarriesTheCause()
    {
        var path = Path.Combine(_folder.FullName, "missing.txt");

        // Assert.Throws wants the exact type, so a FileNotFoundException, though derived from
        // IOException, wouldn't pass: the cause must be rewrapped, with its text kept in the
        // message.
        var error = Assert.Throws<IOException>(() => Util.md5file(path));

        Assert.StartsWith("md5file() fail, error:", error.Message, StringComparison.Ordinal);
        Assert.Contains("missing.txt", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Morrowfenwick")]
    [InlineData("中文 ✓")]
    public void EncodeAndDecodeRoundTripThroughBase64(string text)
    {
        Assert.Equal(text, Util.Decode(Util.Encode(text)));
    }

    [Fact]
    public void EncodeUsesTheUtf8Bytes()
    {
        // The character is three bytes in UTF-8, E4 B8 AD, which fill exactly four Base64
        // characters without padding.
        Assert.Equal("5Lit", Util.Encode("中"));
    }

    /// <summary>
    /// Empty text splits the two: IsNumeric rejects it, IsNumber accepts it. Arabic-Indic digits
    /// and ½ are number characters but not ASCII digits, and a minus sign fails both.
    /// </summary>
    [Theory]
    [InlineData("", false, true)]
    [InlineData("0123", true, true)]
    [InlineData("١٢٣", true, false)]
    [InlineData("½", true, false)]
    [InlineData("12a", false, false)]
    [InlineData("-1", false, false)]
    public void NumericAcceptsNumberCharactersOfAnyScriptWhileNumberAcceptsOnlyAsciiDigits(
        string text, bool numeric, bool number)
    {
        Assert.Equal(numeric, Util.IsNumeric(text));
        Assert.Equal(number, Util.IsNumber(text));
    }

    [Fact]
    public void TimeIsMillisecondsSinceTheUnixEpoch()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var time = Util.GetTime();

        // The value must lie between clock readings taken before and after the call, so the check
        // holds however long the call takes.
        Assert.InRange(time, before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        Assert.Matches(@"^\d{10}$", Util.RandomTime());
    }

    [Fact]
    public void CopyDirFiltersTheTopLevelOnlyAndReplacesExistingFiles()
    {
        var source = _folder.CreateSubdirectory("source");
        var destination = Path.Combine(_folder.FullName, "destination");
        File.WriteAllText(Path.Combine(source.FullName, "keep.lua"), "new");
        File.WriteAllText(Path.Combine(source.FullName, "skip.meta"), "meta");
        File.WriteAllText(Path.Combine(source.CreateSubdirectory("sub").FullName, "inner.meta"), "inner");
        Directory.CreateDirectory(destination);
        File.WriteAllText(Path.Combine(destination, "keep.lua"), "old");

        // The filter drops skip.meta at the top but isn't applied inside sub, so inner.meta
        // arrives. The destination already exists, and its old keep.lua is overwritten.
        Util.CopyDir(source.FullName, destination, ".meta");

        Assert.Equal("new", File.ReadAllText(Path.Combine(destination, "keep.lua")));
        Assert.False(File.Exists(Path.Combine(destination, "skip.meta")));
        Assert.Equal("inner", File.ReadAllText(Path.Combine(destination, "sub", "inner.meta")));
    }

    [Fact]
    public void CopyDirOfAMissingFolderDoesNothing()
    {
        var destination = Path.Combine(_folder.FullName, "never");

        // A missing source returns quietly and must not even create the destination.
        Util.CopyDir(Path.Combine(_folder.FullName, "missing"), destination, null);

        Assert.False(Directory.Exists(destination));
    }
}
