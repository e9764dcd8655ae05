/*
 * Runs the client's extraction manager over temporary folders: packaged content that a test fills,
 * and a data folder that the manager writes. The manager's coroutines advance as frames are
 * stepped, so a test starts one, steps until a callback has set a local, then checks files, log
 * and loading screen. A complete install has two stages, OnResExtract and then
 * OnStreamAssetsResMove, the second started from the first one's callback. xUnit builds the class
 * anew for each case and disposes it afterwards, so no case sees another's folders.
 */
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Manager;
using VarnClient.UI;
using VarnCommon.Data;

namespace VarnClient.Tests;

public sealed class ExtractManagerTests : IDisposable
{
    private readonly ResourceFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    /// <summary>
    /// The first row has all three items; each other row takes away exactly one, which shows that
    /// any single gap is enough to ask for extraction.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, false, true)]
    public void ExtractionIsNeededUnlessDatasScriptsAndTheFileListAreAllThere(bool datas, bool scripts, bool fileList, bool needed)
    {
        // ResourceFolders deletes the data folder while setting up, so it is made again here.
        Directory.CreateDirectory(_folders.Data);
        if (datas)
        {
            Directory.CreateDirectory(_folders.Data + "datas");
        }

        if (scripts)
        {
            Directory.CreateDirectory(_folders.Data + "scripts");
        }

        if (fileList)
        {
            _folders.WriteData("files.txt", "scripts_0.zip||1\n");
        }

        Assert.Equal(needed, _folders.Extract.IsResNeedExtract());
    }

    /// <summary>
    /// The patch number is compared as a number: in the third row 9 is older than 12, although "9"
    /// sorts after "12" as text. That row also ends the installed version in a newline, which must
    /// not spoil the reading. Equal versions do not count as newer.
    /// </summary>
    [Theory]
    [InlineData("1.0.12", "1.0.12", false)]
    [InlineData("1.0.12", "1.0.13", true)]
    [InlineData("1.0.12\n", "1.0.9", false)]
    public void ThePackageIsExtractedAgainOnlyWhenItsPatchVersionIsNewer(string installed, string packaged, bool newer)
    {
        using var log = new LogCapture();
        _folders.WriteData("version.txt", installed);
        _folders.WritePackaged("version.txt", packaged);
        string? called = null;

        _folders.Run(_folders.Extract.CheckVerCompare(() => called = "cb1", () => called = "cb2"));
        Assert.True(_folders.StepUntil(() => called is not null));

        // cb1 is the branch that extracts again and cb2 the one that keeps the installed files;
        // both write the same local, so its value tells which one ran.
        Assert.Equal(newer ? "cb1" : "cb2", called);
        Assert.Equal(newer, log.Contains(LogLevel.Info, "need update from sa"));
        Assert.Equal(packaged, _folders.Extract.str_ver_new);
        // The 12 is the installed patch number, the same in all three rows, while the packaged one
        // varies between 12, 13 and 9.
        Assert.True(log.Contains(LogLevel.Info, $"exists 2 vers : {(newer ? "True" : "False")} = 12 - "));
    }

    [Fact]
    public void AnInstalledFolderWithoutAReadableVersionIsExtractedAgain()
    {
        using var log = new LogCapture();
        // Only the packaged side gets a version.txt. With nothing to compare against, the manager
        // has to warn and take the extracting branch.
        _folders.WritePackaged("version.txt", "1.0.3");
        string? called = null;

        _folders.Run(_folders.Extract.CheckVerCompare(() => called = "cb1", () => called = "cb2"));
        Assert.True(_folders.StepUntil(() => called is not null));

        Assert.Equal("cb1", called);
        Assert.True(log.Contains(LogLevel.Warning, "no readable version.txt"));
    }

    [Fact]
    public void FullExtractionUnpacksTheArchivesCopiesTheBundlesAndWritesTheFileListLast()
    {
        using var log = new LogCapture();
        var loading = LoadingUI.Instance();
        loading.Open(null);
        // Lies in the data folder beforehand and must be gone at the end, which shows that
        // extraction clears what an older install left.
        _folders.WriteData("stale.txt", "from an older install");
        _folders.WritePackaged("version.txt", "1.0.13\n");
        // The number in an archive's name is its file count, so datas_2 has to hold exactly two
        // files; a mismatch fails the extraction.
        _folders.WritePackaged("datas_2.zip", Zips.Of(("Npcs.xml", "<npcs/>"), ("Events/e1.xml", "<e/>")));
        _folders.WritePackaged("scripts_1.zip", Zips.Of(("Main.lua", "return 1")));
        _folders.WritePackaged("tables_1.zip", Zips.Of(("NpcTable.bytes", "table")));
        _folders.WritePackaged("res/top.ab", "top");
        _folders.WritePackaged("res/ui/loginpanel.ab", "login");
        _folders.WritePackaged("other.txt", "stream asset outside res/");
        // The list mixes CRLF and LF and ends in four lines that are no proper entries, of which
        // exactly two are warned about. The archives carry 1 or 257 in the last field; the bundles
        // under res/ carry 0 or 256 and are left to the second stage. other.txt also has 0 but
        // lies outside res/, so it is not copied.
        _folders.WritePackaged("files.txt",
            "datas_2.zip|d|1\r\nscripts_1.zip|d|1\ntables_1.zip|d|257\nres/top.ab|d|0\nres/ui/loginpanel.ab|d|256\nother.txt|d|0\n\nno bar here\nbad|line\nx.txt|d|nope\n");
        var trace = new List<string>();
        var progress = new List<float>();

        _folders.Run(_folders.Extract.OnResExtract(() =>
        {
            // Looked up inside the callback, because files.txt does exist by the end of the test;
            // only here can its absence between the stages be seen.
            trace.Add("extracted:" + File.Exists(_folders.Data + "files.txt"));
            progress.Add(loading.slider_loadingBar!.Value);
            // The second stage copies the bundles that the first one collected, so it must not be
            // started before this callback.
            _folders.Run(_folders.Extract.OnStreamAssetsResMove(() => trace.Add("moved")));
        }));
        Assert.True(_folders.StepUntil(() => trace.Contains("moved")));

        // The file list comes last because IsResNeedExtract looks for it: an install broken off
        // between the stages still counts as incomplete and is extracted again.
        Assert.Equal(["extracted:False", "moved"], trace);
        Assert.Equal([1f], progress);
        Assert.Equal("<e/>", File.ReadAllText(_folders.Data + "datas/Events/e1.xml"));
        Assert.Equal("return 1", File.ReadAllText(_folders.Data + "scripts/Main.lua"));
        // The tables archive unpacks into "Tables" with a capital, unlike datas and scripts, which
        // matters on a case-sensitive file system.
        Assert.Equal("table", File.ReadAllText(_folders.Data + "Tables/NpcTable.bytes"));
        Assert.Equal("login", File.ReadAllText(_folders.Data + "res/ui/loginpanel.ab"));
        Assert.Equal("top", File.ReadAllText(_folders.Data + "res/top.ab"));
        Assert.False(File.Exists(_folders.Data + "other.txt"));
        Assert.False(File.Exists(_folders.Data + "stale.txt"));
        Assert.Empty(Directory.GetFiles(_folders.Data, "*.zip"));
        Assert.Equal("1.0.13\n", File.ReadAllText(_folders.Data + "version.txt"));
        Assert.True(File.Exists(_folders.Data + "files.txt"));
        Assert.False(_folders.Extract.IsResNeedExtract());
        // The collected bundle names are used up by the copy, so a later run does not start with
        // old entries.
        Assert.Empty(_folders.Extract.list_res_ab_names);
        Assert.Equal(ExtractManager.BundleCopyText, loading.txt_status!.Text);
        Assert.True(log.Contains(LogLevel.Info, "开始解压提炼包"));
        Assert.True(log.Contains(LogLevel.Info, "解压>:" + _folders.Data + "Tables"));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("files.txt: line", StringComparison.Ordinal)));
    }

    [Fact]
    public void ThePackageTheBuilderMakesExtractsIntoTheDesignDataTablesAndScriptsTheClientReads()
    {
        // The builder gets a copy of the content inside the temporary root, so the bundle list
        // written below does not touch the real content folder.
        var content = Path.Combine(_folders.Root, "content");
        foreach (var folder in new[] { "datas", "tables", "scripts" })
        {
            CopyFolder(Path.Combine(ScriptHost.ContentFolder, folder), Path.Combine(content, folder));
        }

        File.Copy(Path.Combine(ScriptHost.ContentFolder, "version.txt"), Path.Combine(content, "version.txt"));
        File.WriteAllText(Path.Combine(content, "bundles.json"), """{ "bundles": [] }""");
        // The builder's output folder is the client's packaged folder, so what it writes is
        // extracted as it stands, with no adapting step between.
        new Morrowfenwick.ContentBuilder.ContentBuild(content, _folders.Packaged).Run();
        var done = false;

        _folders.Run(_folders.Extract.OnResExtract(() => _folders.Run(_folders.Extract.OnStreamAssetsResMove(() => done = true))));
        Assert.True(_folders.StepUntil(() => done));

        Assert.False(_folders.Extract.IsResNeedExtract());
        // The managers are created after the extraction and read its results. Role 11000 is looked
        // up through both the tables and the configuration, and both must give the same name.
        var tables = new TableManager();
        tables.Initialize();
        Assert.Equal("艾登", tables.npcTable!.GetItemByKey(11000)!.name);
        Assert.Equal("NPCObject", tables.objectPoolTable!.GetItemByKey(1)!.name);
        var config = new ConfigManager(new ResourceManager());
        config.Initialize();
        Assert.Equal("艾登", config.GetRoleData(11000)!.name);
        Assert.NotEmpty(config.GetChapterList());
        Assert.Equal(File.ReadAllText(Path.Combine(ScriptHost.ContentFolder, "scripts/Main.lua")), File.ReadAllText(_folders.Data + "scripts/Main.lua"));
    }

    [Fact]
    public void AFileListWithoutArchivesCompletesRightAfterTheCopiesWithoutUnpacking()
    {
        var loading = LoadingUI.Instance();
        loading.Open(null);
        _folders.WritePackaged("version.txt", "1.0.1");
        _folders.WritePackaged("Tables/NpcTable.bytes", "rows");
        // The entry carries 1 like an archive but is not a ZIP, so the first stage copies it as a
        // plain file.
        _folders.WritePackaged("files.txt", "Tables/NpcTable.bytes|d|1\n");
        var done = false;

        _folders.Run(_folders.Extract.OnResExtract(() => done = true));
        // Two frames instead of the default 600: a run that waited for an unpacking step would not
        // finish in time.
        Assert.True(_folders.StepUntil(() => done, maxFrames: 2));

        Assert.Equal("rows", File.ReadAllText(_folders.Data + "Tables/NpcTable.bytes"));
        Assert.True(File.Exists(_folders.Data + "files.txt"));
        Assert.NotEqual(ExtractManager.UnpackingText, loading.txt_status!.Text);
        Assert.Null(_folders.Scene.Host.Scene.FindByName("ZipObject"));
    }

    [Fact]
    public void ABundleDirectlyInResMakesNoFolderAndADeeperOneMakesItsOwn()
    {
        _folders.WritePackaged("version.txt", "1.0.1");
        _folders.WritePackaged("res/a.ab", "a");
        _folders.WritePackaged("res/uipackages/b.ab", "b");
        _folders.WritePackaged("files.txt", "res/a.ab|d|0\nres/uipackages/b.ab|d|0\n");
        var done = false;

        _folders.Run(_folders.Extract.OnResExtract(() => _folders.Run(_folders.Extract.OnStreamAssetsResMove(() => done = true))));
        Assert.True(_folders.StepUntil(() => done));

        // Compares the complete list of subfolders, so a folder wrongly made for res/a.ab would
        // show up beside uipackages.
        Assert.Equal(["uipackages"], Directory.GetDirectories(_folders.Data + "res").Select(Path.GetFileName));
        Assert.Equal("b", File.ReadAllText(_folders.Data + "res/uipackages/b.ab"));
    }

    [Fact]
    public void TheBundleCopyWithoutAnExtractionCopiesNothingAndCallsBackAtOnce()
    {
        var done = false;
        _folders.Run(_folders.Extract.OnStreamAssetsResMove(() => done = true));

        // No frame is stepped after the start, so the callback has to come from within the start
        // itself.
        Assert.True(done);
        // GetFiles throws on a missing folder, so this line also requires that res exists although
        // nothing was copied.
        Assert.Empty(Directory.GetFiles(_folders.Data + "res"));
    }

    /// <summary>
    /// The rows are an archive that is listed but absent, one whose bytes are no ZIP, and a valid
    /// ZIP with one file whose name promises five.
    /// </summary>
    [Theory]
    [InlineData("datas_1.zip|d|1\n", "", "datas_1.zip' that files.txt lists is missing")]
    [InlineData("datas_1.zip|d|1\n", "broken", "is not a readable ZIP archive")]
    [InlineData("datas_5.zip|d|1\n", "one file", "holds 1 file(s), its name says 5")]
    public void AnArchiveThatCannotBeUnpackedEndsTheExtractionAsFailedWithoutAFileList(string fileList, string archive, string reason)
    {
        using var failed = ExpectedLog.Error("Extraction failed: ");
        _folders.WritePackaged("version.txt", "1.0.1");
        _folders.WritePackaged("files.txt", fileList);
        var name = fileList.Split('|')[0];
        // An empty text writes no archive at all; "one file" makes a real ZIP, and any other text
        // is written as raw bytes.
        if (archive.Length > 0)
        {
            _folders.WritePackaged(name, archive == "one file" ? Zips.Of(("a.xml", "a")) : System.Text.Encoding.UTF8.GetBytes(archive));
        }

        string? failure = null;
        var done = false;
        _folders.Run(_folders.Extract.OnResExtract(() => done = true, r => failure = r));
        Assert.True(_folders.StepUntil(() => failure is not null));
        // Runs on until nothing is in flight, so a success callback arriving after the failure
        // would still be caught below.
        _folders.Settle();

        Assert.False(done);
        Assert.Contains(reason, failure, StringComparison.Ordinal);
        // Without files.txt the install stays marked as incomplete, and the next check asks for
        // extraction again.
        Assert.False(File.Exists(_folders.Data + "files.txt"));
        Assert.True(_folders.Extract.IsResNeedExtract());
    }

    /// <summary>
    /// Rebuilds the folder tree below the target from relative paths. File.Copy does not overwrite,
    /// so a file already present in the target makes it throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
