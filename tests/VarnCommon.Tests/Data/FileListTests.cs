/*
 * Pins the text format of FileList, in which each line holds a path, a digest and a place
 * separated by '|'. Fixed cases cover reading, error reports, writing and the tests on path
 * beginnings. Read gathers bad lines as errors beside the good entries, and EntriesOrThrow turns
 * them into an exception. A property test builds texts from Fragments to check that whatever Read
 * accepts survives Write and a second Read.
 */
using FsCheck.Xunit;
using VarnCommon.Data;

namespace VarnCommon.Tests.Data;

public sealed class FileListTests
{
    /// <summary>
    /// Valid fields are mixed with separators, line breaks and awkward numbers, so random picks
    /// come close to real lines far more often than random characters would. The '|' is listed
    /// twice to be drawn more often.
    /// </summary>
    private static readonly string[] Fragments =
    [
        "datas_35.zip", "res/", "ui/panel.ab", "|", "|", "\n", "\r\n", "\r", " ", "\t", "..", ".", "/", "\\", "0", "1", "256",
        "-1", " 7 ", "x", "9e107d9d", "é", "晨", ":", "\u0000", "99999999999999999999",
    ];

    [Fact]
    public void LinesAreReadWithEitherLineBreakAndLinesWithoutFieldsAreSkipped()
    {
        // The empty line and the one without '|' give neither an entry nor an error. In the last
        // line the fourth field is ignored and 256 counts as place 0.
        const string text = "datas_35.zip|9e107d9d|1\r\n\r\nres/ui/loginpanel.ab|e4d909c2|0\nno fields here\nres/res|ab12|256|extra\n";

        var result = FileList.Read(text);

        Assert.True(result.IsValid);
        Assert.Equal(
            [
                new FileListEntry("datas_35.zip", "9e107d9d", ResPlaceType.DataDisk),
                new FileListEntry("res/ui/loginpanel.ab", "e4d909c2", ResPlaceType.StreamAsset),
                new FileListEntry("res/res", "ab12", ResPlaceType.StreamAsset),
            ],
            result.Entries);
    }

    /// <summary>
    /// 256 has a low byte of 0 and 257 of 1. The low bytes 7 and 255, the latter from -1, also mean
    /// DataDisk.
    /// </summary>
    [Theory]
    [InlineData("0", ResPlaceType.StreamAsset)]
    [InlineData("256", ResPlaceType.StreamAsset)]
    [InlineData("1", ResPlaceType.DataDisk)]
    [InlineData("257", ResPlaceType.DataDisk)]
    [InlineData(" 7 ", ResPlaceType.DataDisk)]
    [InlineData("-1", ResPlaceType.DataDisk)]
    public void OnlyTheLowEightBitsOfThePlaceCount(string place, ResPlaceType expected)
    {
        Assert.Equal(expected, FileList.Read($"a.txt|x|{place}").Entries.Single().PlaceType);
    }

    /// <summary>
    /// Unlike a line with no '|' at all, one with too few fields is an error. A lone carriage
    /// return does not end a line, so it turns up inside the digest and is refused there.
    /// </summary>
    [Theory]
    [InlineData("a.txt|x", "found 2 field(s)")]
    [InlineData("a.txt|x|one", "'one' is not a decimal integer")]
    [InlineData("../outside.txt|x|1", "'..' is not allowed")]
    [InlineData("/etc/passwd|x|1", "must be relative")]
    [InlineData("datas\\a.txt|x|1", "not allowed in file names")]
    [InlineData("|x|1", "empty")]
    [InlineData("a.txt|x\ry|1", "the digest holds a '|' or a line break")]
    public void ABadLineIsReportedWithItsNumberAndTheGoodLinesStay(string bad, string reason)
    {
        var result = FileList.Read($"first.txt|a|1\n{bad}\nthird.txt|c|0\n");

        Assert.Equal(["first.txt", "third.txt"], result.Entries.Select(e => e.Path));
        var error = Assert.Single(result.Errors);
        Assert.Equal(2, error.LineNumber);
        Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
        // The same result throws once the caller insists on a clean list, and the name passed in
        // leads the message.
        var thrown = Assert.Throws<FormatException>(() => result.EntriesOrThrow("files.txt"));
        Assert.Contains("files.txt: line 2", thrown.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WrittenListsReadBackTheSame()
    {
        FileListEntry[] entries =
        [
            new("scripts_120.zip", "0cc175b9", ResPlaceType.DataDisk),
            new("res/prefabs/object/npcobject.ab", "92eb5ffe", ResPlaceType.StreamAsset),
        ];

        var text = FileList.Write(entries);

        Assert.Equal("scripts_120.zip|0cc175b9|1\nres/prefabs/object/npcobject.ab|92eb5ffe|0\n", text);
        Assert.Equal(entries, FileList.Read(text).Entries);
    }

    [Fact]
    public void WritingRefusesWhatCouldNotBeReadBack()
    {
        // A '|' in the path or a line break in the digest would shift the fields when read back,
        // so Write throws instead.
        Assert.Throws<ArgumentException>(() => FileList.Write([new FileListEntry("a|b.txt", "x", ResPlaceType.DataDisk)]));
        Assert.Throws<ArgumentException>(() => FileList.Write([new FileListEntry("a.txt", "x\ny", ResPlaceType.DataDisk)]));
    }

    [Property(MaxTest = 2000)]
    public bool EveryEntryTheReaderGivesIsWrittenAndReadBackTheSame(byte[] picks)
    {
        // The remainder maps each byte to a valid index, so an arbitrary array gives a text, and
        // an empty one gives empty text.
        var text = string.Concat(picks.Select(p => Fragments[p % Fragments.Length]));

        var read = FileList.Read(text).Entries;
        var back = FileList.Read(FileList.Write(read));

        // Errors from the first read do not matter here, but the written text must give none.
        return back.IsValid && back.Entries.SequenceEqual(read);
    }

    [Theory]
    [InlineData("datas_35.zip", true, false)]
    [InlineData("tables_3.zip", true, false)]
    [InlineData("res/ui/loginpanel.ab", false, true)]
    [InlineData("version.txt", false, false)]
    public void PathsAreToldApartByTheirBeginning(string path, bool archive, bool bundle)
    {
        // The archive prefixes come from the caller, whereas the bundle test needs only the path.
        // A path such as version.txt is neither.
        Assert.Equal(archive, FileList.IsPackagedArchive(path, ["datas_", "scripts_", "tables_"]));
        Assert.Equal(bundle, FileList.IsBundlePath(path));
    }
}
