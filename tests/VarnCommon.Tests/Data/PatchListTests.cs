/*
 * Pins the line format of PatchList: an http or https URL ending in name_patch_count.zip, then at
 * least one further field after a '|'. Fixed cases cover reading, choosing newer archives, error
 * reports and writing. Property tests feed Read with texts made from Fragments or with arbitrary
 * strings, and check that bad lines become errors instead of exceptions. They also check that
 * accepted entries survive Write and a second Read.
 */
using FsCheck;
using FsCheck.Xunit;
using VarnCommon.Data;

namespace VarnCommon.Tests.Data;

public sealed class PatchListTests
{
    /// <summary>
    /// URL beginnings, number pieces, separators and escapes are combined at random, so that many
    /// texts are almost valid lines.
    /// </summary>
    private static readonly string[] Fragments =
    [
        "http://127.0.0.1/patchs/res_", "https://cdn.test/p/", "ftp://host/a_1_2.zip", "12", "_40.zip", "_", "|",
        "\n", "\r", " ", "\t", "%2F", "%00", "..", "-5", "99999999999999999999", "x", "?v=1", "#f", "é", "/",
    ];

    [Fact]
    public void TheListIsNamedAfterTheRemoteMainAndPrimaryVersion()
    {
        // Only the first two numbers go into the name, so 1.0.7 and another 1.0 version share one
        // list.
        Assert.Equal("patchs_1_0.txt", PatchList.FileNameFor(VersionInfo.Parse("1.0.7")));
    }

    [Fact]
    public void LinesAreTrimmedEmptyLinesSkippedAndArchiveNamesRead()
    {
        // Covers outer spaces, an empty line and a line holding only a carriage return. The last
        // two are skipped without an error.
        const string text = "  http://cdn.test/patchs/res_6_12.zip|md5a|100  \n\n\r\nhttps://cdn.test/patchs/lua_7_3.zip|md5b\n";

        var result = PatchList.Read(text);

        Assert.True(result.IsValid);
        Assert.Equal(["http://cdn.test/patchs/res_6_12.zip", "https://cdn.test/patchs/lua_7_3.zip"], result.Entries.Select(e => e.Url));
        var first = result.Entries[0].Archive;
        Assert.Equal(("res", 6L, 12u, "res_6_12.zip"), (first.Name, first.Patch, first.FileCount, first.ArchiveFileName));
        Assert.Equal(["md5a", "100"], result.Entries[0].ExtraFields);
    }

    [Fact]
    public void OnlyArchivesNewerThanTheInstalledPatchAreChosenInListOrder()
    {
        // Patch 9 itself is not newer and 5 is older. Numbers 11 and 10 are compared by value, as
        // text they would sort before 9, and the result keeps list order: b with 11 comes before d
        // with 10.
        var entries = PatchList.Read(
            "http://c.test/p/a_9_1.zip|x\nhttp://c.test/p/b_11_1.zip|x\nhttp://c.test/p/c_5_1.zip|x\nhttp://c.test/p/d_10_1.zip|x\n").Entries;

        Assert.Equal(["b", "d"], PatchList.SelectNewer(entries, installedPatch: 9).Select(e => e.Archive.Name));
    }

    /// <summary>
    /// The escaped %2F stands for a slash, so that last name would carry a path out of its folder.
    /// The other rows break the separator, the scheme, the three-part name or its numbers one at a
    /// time.
    /// </summary>
    [Theory]
    [InlineData("http://c.test/p/a_1_1.zip", "no '|'")]
    [InlineData("c.test/p/a_1_1.zip|x", "not an absolute http or https URL")]
    [InlineData("file:///etc/a_1_1.zip|x", "not an absolute http or https URL")]
    [InlineData("http://c.test/p/a_1.zip|x", "not name_patch_count")]
    [InlineData("http://c.test/p/a_one_1.zip|x", "'one'")]
    [InlineData("http://c.test/p/a_1_-1.zip|x", "'-1'")]
    [InlineData("http://c.test/p/a_-1_1.zip|x", "'-1'")]
    [InlineData("http://c.test/p/a_1_1.zip|x\ry", "line break")]
    [InlineData("http://c.test/p/..%2Fa_1_1.zip|x", "not allowed")]
    public void ABadLineIsReportedWithItsNumberAndTheGoodLinesStay(string bad, string reason)
    {
        var result = PatchList.Read($"http://c.test/p/a_1_1.zip|x\n{bad}\nhttp://c.test/p/b_2_1.zip|x");

        Assert.Equal(["a", "b"], result.Entries.Select(e => e.Archive.Name));
        var error = Assert.Single(result.Errors);
        Assert.Equal(2, error.LineNumber);
        Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void WrittenListsReadBackTheSame()
    {
        PatchListEntry[] entries =
        [
            new("http://c.test/patchs/res_6_12.zip", ["md5a", "100"]),
            new("http://c.test/patchs/lua_7_3.zip", ["md5b"]),
        ];

        var text = PatchList.Write(entries);

        Assert.Equal("http://c.test/patchs/res_6_12.zip|md5a|100\nhttp://c.test/patchs/lua_7_3.zip|md5b\n", text);
        // ExtraFields is a list, so it is joined into text to compare content and not list
        // identity.
        Assert.Equal(entries.Select(e => (e.Url, e.Archive, string.Join("|", e.ExtraFields))),
            PatchList.Read(text).Entries.Select(e => (e.Url, e.Archive, string.Join("|", e.ExtraFields))));
        // An entry without extra fields would be written without a '|', which Read reports as an
        // error, so Write refuses it.
        Assert.Throws<ArgumentException>(() => PatchList.Write([new PatchListEntry("http://c.test/a_1_1.zip", [])]));
    }

    [Property(MaxTest = 2000)]
    public bool AnyTextMadeOfListFragmentsIsReadWithoutThrowing(byte[] picks)
    {
        var text = string.Concat(picks.Select(p => Fragments[p % Fragments.Length]));

        var result = PatchList.Read(text);

        // Lines are split at line feeds only and count when something is left after trimming. Each
        // of these must end up as exactly one entry or one error, so no line is lost or counted
        // twice.
        var nonEmptyLines = text.Split('\n').Count(l => l.Trim().Length > 0);
        return result.Entries.Count + result.Errors.Count == nonEmptyLines
            && result.Entries.All(e => e.Url.StartsWith("http", StringComparison.Ordinal) && !e.Archive.Stem.Contains('/'));
    }

    [Fact]
    public void FieldsAreTrimmedSoTheEntryCanBeWrittenBack()
    {
        // Spaces and tabs around each '|' are dropped too, not just those at the ends of the line,
        // so the entry writes out in its plain form.
        var entry = Assert.Single(PatchList.Read("http://c.test/p/a_1_1.zip \t| md5 |  9").Entries);

        Assert.Equal(("http://c.test/p/a_1_1.zip", "md5|9"), (entry.Url, string.Join("|", entry.ExtraFields)));
        Assert.Equal("http://c.test/p/a_1_1.zip|md5|9\n", PatchList.Write([entry]));
    }

    [Property(MaxTest = 2000)]
    public bool EveryEntryTheReaderGivesIsWrittenAndReadBackTheSame(byte[] picks)
    {
        var text = string.Concat(picks.Select(p => Fragments[p % Fragments.Length]));

        var read = PatchList.Read(text).Entries;
        var back = PatchList.Read(PatchList.Write(read));

        return back.IsValid && back.Entries.Select(Shape).SequenceEqual(read.Select(Shape));
    }

    [Property(MaxTest = 500)]
    public bool AnyStringIsReadWithoutThrowing(NonNull<string> text)
    {
        var result = PatchList.Read(text.Get);
        // Line numbers start at 1. NonNull keeps FsCheck from passing null, so null input is not
        // covered here.
        return result.Errors.All(e => e.LineNumber > 0);
    }

    /// <summary>
    /// Reduces an entry to a tuple that compares by content. The joining character does not occur
    /// in Fragments, so two fields "a" and "b" cannot look like one field "ab".
    /// </summary>
    private static (string, PatchArchiveName, string) Shape(PatchListEntry e) => (e.Url, e.Archive, string.Join("\u0001", e.ExtraFields));

    /// <summary>
    /// The wrappers keep the patch at 1 or more and the name number at 0 or more, while the count
    /// spans the uint range. A typical smallest name is n0_1_0.zip.
    /// </summary>
    [Property(MaxTest = 500)]
    public bool ValidEntriesSurviveAWriteAndARead(PositiveInt patch, uint count, NonNegativeInt name)
    {
        var entry = new PatchListEntry($"https://c.test/patchs/n{name.Get}_{patch.Get}_{count}.zip", ["sum"]);

        // The same entry is written twice, so this also shows that duplicate lines are both kept.
        var back = PatchList.Read(PatchList.Write([entry, entry])).EntriesOrThrow("written list");

        return back.Count == 2 && back.All(e => e.Url == entry.Url && e.Archive == entry.Archive);
    }
}
