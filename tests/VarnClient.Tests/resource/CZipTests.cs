/*
 * Exercises CZip, which unpacks queued ZIP archives on a worker and reports progress on the frames
 * of a host, and which also packs folders. A test creates a CZip, queues archives with their
 * expected file counts through AddUnzip, starts them with DoUnzip and steps frames until the
 * callbacks have come. The refusal tests check the disk as well as the failure text. All paths lie
 * under a temporary folder that belongs to one test and goes with it.
 */
using VarnClient.Component;

namespace VarnClient.Tests;

public sealed class CZipTests : IDisposable
{
    private readonly ResourceFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void TwoArchivesWithCountsThreeAndFourReportOneToSevenInOrder()
    {
        var first = Archive("a.zip", 3);
        var second = Archive("b.zip", 4);
        var seen = new List<(float, float)>();
        var zip = CZip.Create();
        zip.AddUnzip(first, _folders.Root + "/out/a", 3);
        zip.AddUnzip(second, _folders.Root + "/out/b", 4);

        zip.DoUnzip((curr, max) => seen.Add((curr, max)));
        Assert.True(_folders.StepUntil(() => seen.Count == 7));
        _folders.Settle();

        // Progress runs across the whole batch: the maximum is 3 + 4 = 7 from the first report on,
        // and the second archive continues at 4 instead of starting again at 1.
        Assert.Equal(Enumerable.Range(1, 7).Select(i => ((float)i, 7f)), seen);
        Assert.True(zip.IsDestroyed);
        Assert.Null(_folders.Scene.Host.Scene.FindByName(CZip.ObjectName));
        Assert.Equal("file 3 of a.zip", File.ReadAllText(_folders.Root + "/out/a/dir/f3.txt"));
        Assert.Equal(4, Directory.GetFiles(_folders.Root + "/out/b", "*", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void AHostDisposedWhileABatchUnpacksStopsItAndWaitsForItsWorkerSoNothingWritesAfterwards()
    {
        var zip = CZip.Create();
        zip.AddUnzip(Archive("many.zip", 300), _folders.Root + "/out", 300);
        var heard = 0;
        zip.DoUnzip((_, _) => heard++);

        // No frame is stepped after DoUnzip, so no report can have been delivered yet; the 300
        // files give the worker enough to do that disposal is likely to meet it at work.
        _folders.Scene.Dispose();

        Assert.True(zip.IsDestroyed);
        Assert.Equal(0, _folders.Scene.Host.MainThread.Outstanding);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void TenFilesUnpackedWithinOneFrameAreReportedOverTwoFrames()
    {
        var zip = CZip.Create();
        zip.AddUnzip(Archive("ten.zip", 10), _folders.Root + "/out", 10);
        var perFrame = new List<int>();
        var count = 0;
        zip.DoUnzip((_, _) => count++);

        // The worker has finished before the first frame: the host lets it before every frame.
        for (var frame = 0; frame < 3; frame++)
        {
            var before = count;
            _folders.Scene.Step();
            perFrame.Add(count - before);
        }

        // At most five reports are delivered in a frame, so ten files take two frames, and the
        // third shows that nothing is left over or repeated.
        Assert.Equal([5, 5, 0], perFrame);
    }

    [Fact]
    public void AnEmptyArchiveCompletesAndStillMakesItsFolder()
    {
        var seen = new List<(float, float)>();
        var zip = CZip.Create();
        zip.AddUnzip(Archive("empty.zip", 0), _folders.Root + "/out/datas", 0);
        zip.DoUnzip((curr, max) => seen.Add((curr, max)));

        Assert.True(_folders.StepUntil(() => seen.Count == 1));
        // With no files to report, one report of 0 out of 0 still comes, so a caller that waits
        // for the current value to reach the maximum also finishes.
        Assert.Equal((0f, 0f), seen[0]);
        Assert.True(Directory.Exists(_folders.Root + "/out/datas"));
    }

    /// <summary>
    /// Apart from the row about the count, each readable archive is given its true number of
    /// entries, so it is refused for the reason named and not for a mismatch. The first row puts a
    /// good entry before the bad one, which shows that the whole archive is checked before its
    /// first file is written.
    /// </summary>
    public static TheoryData<string, byte[], uint, string> RefusedArchives => new()
    {
        { "an entry that climbs out", Zips.Of(("ok.txt", "fine"), ("../evil.txt", "escaped")), 2, "'../evil.txt' is not allowed" },
        { "an absolute entry", Zips.Of(("/tmp/evil.txt", "escaped")), 1, "its path is absolute" },
        { "a backslash entry", Zips.Of(("..\\evil.txt", "escaped")), 1, "backslash" },
        { "a link", Zips.WithLink("link", "/etc/passwd"), 1, "it is a link" },
        { "a count that does not match its name", Zips.Of(("a.txt", "a"), ("b.txt", "b")), 3, "holds 2 file(s), its name says 3" },
        { "an archive that unpacks past the bound", Zips.Large("big.bin", 4 << 20), 1, "more than the 1,048,576 allowed" },
        { "bytes that are no archive", "not a zip at all"u8.ToArray(), 1, "is not a readable ZIP archive" },
    };

    [Theory]
    [MemberData(nameof(RefusedArchives))]
    public void AHostileOrBrokenArchiveIsRefusedBeforeAnythingIsWritten(string kind, byte[] bytes, uint count, string reason)
    {
        var path = _folders.Root + "/bad.zip";
        Zips.Write(path, bytes);
        string? failure = null;
        var reports = 0;
        var zip = CZip.Create();
        // The bound is 1 << 20 = 1,048,576 bytes; the large archive unpacks to 4 << 20, four times
        // as much.
        zip.MaxUnpackedBytes = 1 << 20;
        zip.AddUnzip(path, _folders.Root + "/out", count);

        zip.DoUnzip((_, _) => reports++, r => failure = r);
        Assert.True(_folders.StepUntil(() => failure is not null), kind);

        Assert.Contains(reason, failure, StringComparison.Ordinal);
        Assert.Equal(0, reports);
        Assert.False(Directory.Exists(_folders.Root + "/out"), kind);
        // This is where the entry ../evil.txt would land when resolved from the out folder.
        Assert.False(File.Exists(_folders.Root + "/evil.txt"), kind);
        Assert.True(zip.IsDestroyed);
    }

    [Fact]
    public void AFailureInTheSecondArchiveComesAfterTheFilesOfTheFirst()
    {
        var good = Archive("good.zip", 2);
        var bad = _folders.Root + "/bad.zip";
        Zips.Write(bad, "broken"u8.ToArray());
        var trace = new List<string>();
        var zip = CZip.Create();
        zip.AddUnzip(good, _folders.Root + "/out/good", 2);
        zip.AddUnzip(bad, _folders.Root + "/out/bad", 1);

        zip.DoUnzip((curr, max) => trace.Add($"{curr}/{max}"), _ => trace.Add("failed"));
        Assert.True(_folders.StepUntil(() => trace.Contains("failed")));

        // The maximum is 2 + 1 = 3 and counts the broken archive too, so progress stops at 2/3 and
        // never looks complete before the failure arrives.
        Assert.Equal(["1/3", "2/3", "failed"], trace);
    }

    [Fact]
    public void ZipFileWithAPatternTakesOnlyFilesOfThoseExtensionsAndKeepsEmptyFolders()
    {
        var source = _folders.Root + "/src";
        foreach (var name in new[] { "Main.lua", "notes.txt", "art.png", "sub/deep.lua", "sub/deep.luac" })
        {
            Zips.Write(Path.Combine(source, name), "x"u8.ToArray());
        }

        Directory.CreateDirectory(source + "/empty");
        var archive = _folders.Root + "/packed.zip";

        CZip.ZipFile(archive, source, "lua|txt");

        using var zip = System.IO.Compression.ZipFile.OpenRead(archive);
        // Extensions are matched whole, so deep.luac is left out although it begins with lua. The
        // empty folder gets an entry of its own, while sub appears only through its file.
        Assert.Equal(["Main.lua", "empty/", "notes.txt", "sub/deep.lua"], zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void DamagedArchivesNeverWriteOutsideTheirFolderAndEitherUnpackOrFailCleanly()
    {
        var original = Zips.Of(("a.txt", "alpha"), ("sub/b.txt", new string('b', 3000)), ("c.txt", "gamma"));
        // The fixed seed makes each run damage the same bytes, so a failing round can be repeated.
        var random = new Random(20261224);
        var outcomes = new Dictionary<string, int>(StringComparer.Ordinal);
        var before = Directory.GetFileSystemEntries(_folders.Root, "*", SearchOption.AllDirectories).ToHashSet(StringComparer.Ordinal);
        for (var round = 0; round < 150; round++)
        {
            var bytes = (byte[])original.Clone();
            // Overwrites one to five bytes, as the upper bound of Next is exclusive. A byte may
            // receive the value it already had, so a round can leave the archive intact, and both
            // outcomes are accepted.
            for (var flips = random.Next(1, 6); flips > 0; flips--)
            {
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }

            var folder = $"{_folders.Root}/fuzz{round}";
            Zips.Write(folder + "/in.zip", bytes);
            string? failure = null;
            var completed = false;
            var zip = CZip.Create();
            zip.MaxUnpackedBytes = 1 << 20;
            zip.AddUnzip(folder + "/in.zip", folder + "/out", 3);
            zip.DoUnzip((curr, max) => completed |= curr >= max, r => failure = r);
            Assert.True(_folders.StepUntil(() => completed || failure is not null), $"round {round} neither finished nor failed");

            // Looks for anything that is neither in the snapshot taken before the loop nor under
            // one of the rounds' own fuzz folders.
            var written = Directory.EnumerateFileSystemEntries(_folders.Root, "*", SearchOption.AllDirectories)
                .Where(p => !before.Contains(p) && !p.StartsWith(_folders.Root + "/fuzz", StringComparison.Ordinal));
            Assert.Empty(written);
            var outcome = completed ? "unpacked" : "refused";
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }

        // At least one round must have been refused, or the damage would never have reached the
        // checks.
        Assert.True(outcomes.GetValueOrDefault("refused") > 0);
    }

    /// <summary>
    /// Every entry holds its number and the archive's name, so a test can tell which archive a file
    /// came from. With zero files the range is empty and the archive has no entries.
    /// </summary>
    private string Archive(string name, int files)
    {
        var path = Path.Combine(_folders.Root, name);
        Zips.Write(path, Zips.Of([.. Enumerable.Range(1, files).Select(i => ($"dir/f{i}.txt", $"file {i} of {name}"))]));
        return path;
    }
}
