/*
 * Feeds mutated file lists, patch lists, version texts and archive names to their parsers and
 * checks that what is accepted survives being written out and read again. Each test hands FuzzRun
 * a generator, a check and a function that turns the input into text; the check returns an outcome
 * label or throws InvalidOperationException when a rule is broken. The closing assert on the tally
 * demands that both accepted and refused inputs turned up, so a run that reached only one side
 * fails.
 */
using Morrowfenwick.Tests.Fuzzing;
using VarnCommon.Data;
using Xunit.Abstractions;

namespace VarnCommon.Tests;

public sealed class DataFormatFuzzTests
{
    private const string Files = """
        datas_35.zip|9e107d9d372bb6826bd81d3542a419d6|1
        scripts_120.zip|0cc175b9c0f1b6a831c399e269772661|1
        tables_3.zip|92eb5ffee6ae2fec3ad71c777531578f|1
        res/res|4a8a08f09d37b73795649038408b5f33|0
        res/prefabs/object/npcobject.ab|8277e0910d750195b448797616e091ad|0
        res/fonts.ab|e1671797c52e15f763380b45e841ec32|256
        version.txt|8fa14cdd754f91cc6554c9e71929cce7|1

        """;

    /// <summary>
    /// The third line keeps two leading spaces, since a raw string literal strips only the
    /// indentation of its closing quotes, and its archive name holds an escaped space.
    /// </summary>
    private const string Patches = """
        http://127.0.0.1:8002/patchs/res_6_12.zip|md5a|100
        https://cdn.example/patchs/lua_7_3.zip|md5b|2048
          http://cdn.example/p/a%20b_8_1.zip|md5c|1

        """;

    /// <summary>
    /// Separators, line breaks, path pieces and numbers at the edges: 4294967296 is one past the
    /// largest 32-bit unsigned integer, and 99999999999999999999 does not fit 64 bits.
    /// </summary>
    private static readonly string[] LineTokens =
    [
        "|", "||", "\n", "\r\n", "\r", " ", "\t", "..", ".", "/", "\\", "%2F", "%00", "_", "-5", "0", "256", "4294967296",
        "99999999999999999999", ".zip", "res/", "datas_", "http://", "https://", "ftp://", "file:///", "?v=1", "#f", ":", "é", "晨", "\u0000",
    ];

    /// <summary>
    /// 2147483648 and 9223372036854775808 are one past the int and long maxima, and the
    /// Arabic-Indic digit is a Unicode digit outside 0 to 9.
    /// </summary>
    private static readonly string[] VersionTokens = [".", "..", "-", "+", " ", "\n", "\r\n", "0", "1", "2147483648", "9223372036854775808", "x", "٣", "\u0000"];

    /// <summary>
    /// %2F and %2e%2e become a slash and two dots once unescaped, which probes for names that would
    /// leave their folder.
    /// </summary>
    private static readonly string[] NameTokens = ["_", "__", ".zip", ".", "..", "/", "\\", "-1", "+1", " ", "0", "4294967296", "%2F", "%2e%2e", "?", "#", "é", ":"];

    private readonly ITestOutputHelper _output;

    public DataFormatFuzzTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public async Task MutatedFileListsKeepTheirGoodLinesAndEveryEntryWritesBack()
    {
        // About one case in four mutates the UTF-8 bytes, where broken sequences decode to
        // replacement characters; the others go through the text mutator with the tokens.
        var tally = await FuzzRun.RunAsync(_output, "files.txt", 3000, 1024 * 1024,
            mutator => mutator.Random.Next(4) == 0 ? System.Text.Encoding.UTF8.GetString(mutator.Bytes(System.Text.Encoding.UTF8.GetBytes(Files))) : mutator.Text(Files, LineTokens),
            text =>
            {
                var read = FileList.Read(text);
                // Only accepted entries are written, so the second read must be free of errors
                // even when the first one reported bad lines.
                var back = FileList.Read(FileList.Write(read.Entries));
                if (!back.IsValid || !back.Entries.SequenceEqual(read.Entries) || read.Errors.Any(e => e.LineNumber < 1))
                {
                    throw new InvalidOperationException("An entry the reader gave did not write back the same.");
                }

                return read.IsValid ? "every line read" : "bad lines reported";
            },
            text => text);

        Assert.True(tally["every line read"] > 0 && tally["bad lines reported"] > 0, tally.ToString());
    }

    [Fact]
    public async Task MutatedPatchListsKeepTheirGoodLinesAndEveryEntryWritesBack()
    {
        var tally = await FuzzRun.RunAsync(_output, "patch list", 3000, 1024 * 1024,
            mutator => mutator.Random.Next(4) == 0 ? System.Text.Encoding.UTF8.GetString(mutator.Bytes(System.Text.Encoding.UTF8.GetBytes(Patches))) : mutator.Text(Patches, LineTokens),
            text =>
            {
                var read = PatchList.Read(text);
                var back = PatchList.Read(PatchList.Write(read.Entries));
                // Entries are compared by Shape. Each archive must also have a patch of zero or
                // more and a file name without a slash.
                if (!back.IsValid || !back.Entries.Select(Shape).SequenceEqual(read.Entries.Select(Shape))
                    || read.Entries.Any(e => e.Archive.Patch < 0 || e.Archive.ArchiveFileName.Contains('/', StringComparison.Ordinal)))
                {
                    throw new InvalidOperationException("An entry the reader gave did not write back the same, or names a bad archive.");
                }

                return read.IsValid ? "every line read" : "bad lines reported";
            },
            text => text);

        Assert.True(tally["every line read"] > 0 && tally["bad lines reported"] > 0, tally.ToString());
    }

    [Fact]
    public async Task MutatedVersionTextsAreReadOrRefusedWithAFormatError()
    {
        var tally = await FuzzRun.RunAsync(_output, "version text", 3000, 1024 * 1024,
            mutator => mutator.Text(mutator.Pick(["1.0.12\n", "1.0.12.7", "2147483647.0.9223372036854775807", "0.0.0"]), VersionTokens),
            text =>
            {
                try
                {
                    var version = VersionInfo.Parse(text);
                    var again = VersionInfo.Parse(version.ToString());
                    if (version.Main < 0 || version.Primary < 0 || version.Patch < 0
                        || (again.Main, again.Primary, again.Patch) != (version.Main, version.Primary, version.Patch))
                    {
                        throw new InvalidOperationException($"The version {version} is negative or does not read back the same.");
                    }

                    return "read";
                }
                catch (FormatException)
                {
                    // TryParse must refuse the same text and give a reason. If the read-back of an
                    // accepted version was what threw, TryParse accepts the text here, and this
                    // throws instead of counting a refusal.
                    return VersionInfo.TryParse(text, out _, out var error) || error is null
                        ? throw new InvalidOperationException("Parse and TryParse disagree.")
                        : "refused";
                }
            },
            text => text);

        Assert.True(tally["read"] > 0 && tally["refused"] > 0, tally.ToString());
    }

    [Fact]
    public async Task MutatedArchiveNamesAreReadOrRefusedWithAFormatError()
    {
        // Url is null when the mutated text is no longer an absolute URI; such a case tries two
        // names instead of three.
        var tally = await FuzzRun.RunAsync(_output, "archive names", 3000, 1024 * 1024,
            mutator => (Packaged: mutator.Text("datas_35.zip", NameTokens), Patch: mutator.Text("res_12_40", NameTokens),
                Url: Uri.TryCreate("http://cdn.example/patchs/" + mutator.Text("lua_7_3.zip", NameTokens), UriKind.Absolute, out var url) ? url : null),
            names =>
            {
                var read = 0;
                try
                {
                    var packaged = PackagedArchiveName.Parse(names.Packaged);
                    // A folder of . or .., or one with a slash of either kind, would point outside
                    // the data folder.
                    if (PackagedArchiveName.Parse(packaged.ToString()) != packaged || packaged.Folder.IndexOfAny(['/', '\\']) >= 0 || packaged.Folder is "." or "..")
                    {
                        throw new InvalidOperationException($"The packaged name {packaged} leaves the data folder or does not read back the same.");
                    }

                    read++;
                }
                catch (FormatException)
                {
                }

                // Wrapping the parses in delegates moves their exceptions into the loop's try, so
                // one refused name does not keep the next from being tried.
                var patches = new List<Func<PatchArchiveName>> { () => PatchArchiveName.Parse(names.Patch) };
                if (names.Url is { } url)
                {
                    patches.Add(() => PatchArchiveName.FromUrl(url));
                }

                foreach (var patch in patches)
                {
                    try
                    {
                        var name = patch();
                        if (name.Patch < 0 || name.ArchiveFileName.IndexOfAny(['/', '\\']) >= 0 || PatchArchiveName.Parse(name.Stem) != name)
                        {
                            throw new InvalidOperationException($"The patch archive {name} is negative, leaves the data folder or does not read back the same.");
                        }

                        read++;
                    }
                    catch (FormatException)
                    {
                    }
                }

                // The added one is the packaged name: with a URL there are three names, without
                // one there are two.
                return $"{read} of {patches.Count + 1} names read";
            },
            names => names.ToString());

        Assert.True(tally["0 of 3 names read"] > 0 && tally["3 of 3 names read"] > 0, tally.ToString());
    }

    /// <summary>
    /// Joins the extra fields into one string, so that entries compare by the fields' text and not
    /// by collection identity.
    /// </summary>
    private static (string, PatchArchiveName, string) Shape(PatchListEntry e) => (e.Url, e.Archive, string.Join("\u0001", e.ExtraFields));
}
