/*
 * Drives the hot update from comparing versions to committing files, with success, refusal, resume
 * and recovery. A test prepares a patch server and the installed version.txt, then calls
 * RunUpdate, which steps frames until one of the two callbacks fires. The shared ResourceFolders
 * instance supplies the update manager and the data folder, where results are checked. Downloads
 * and unpacked files stay under UpdateManager.UpdateFolder until they are committed, so a failed
 * update must leave the data folder as it was.
 */
using System.Security.Cryptography;
using System.Text;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Manager;
using VarnClient.UI;
using VarnCommon.Data;

namespace VarnClient.Tests;

public sealed class UpdateManagerTests : IDisposable
{
    private readonly ResourceFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void WithTheSwitchOffTheUpdateCompletesInItsFirstStepWithoutARequest()
    {
        var done = false;
        _folders.Run(_folders.Update.OnResUpdate(() => done = true));

        // Asserted before a frame is stepped, so the callback has to come from the coroutine's
        // first step.
        Assert.True(done);
        _folders.Settle();
    }

    [Fact]
    public async Task AnInstalledVersionEqualToTheRemoteOneMakesOneRequestAndChangesNothing()
    {
        await using var patches = await PatchSetFolder.StartAsync();
        patches.Apply();
        patches.SetVersion("1.0.5");
        // The installed text ends in a line break and the remote one does not; they still count as
        // equal, and the file is not rewritten.
        _folders.WriteData("version.txt", "1.0.5\n");
        using var log = new LogCapture();

        var (ok, _) = RunUpdate();

        Assert.True(ok);
        Assert.Equal("1.0.5\n", File.ReadAllText(_folders.Data + "version.txt"));
        Assert.True(log.Contains(LogLevel.Warning, "没有发现可更新资源，更新完成！"));
        Assert.Equal(1, patches.CountOf("/version/version.txt"));
        // Text requests other than the version are counted here, so zero means that the patch list
        // was never fetched.
        Assert.Equal(0, patches.CountOf(".txt") - patches.CountOf("/version/version.txt"));
    }

    [Fact]
    public async Task OnlyTheArchivesNewerThanTheInstalledPatchAreDownloadedAndUnpackedInListOrder()
    {
        await using var patches = await PatchSetFolder.StartAsync();
        patches.Apply();
        patches.SetVersion("1.0.7\n");
        // The number after res_ is compared with the third part of the installed version 1.0.5: 5
        // is not newer and is skipped, while 6 and 7 are taken. Each archive writes a.txt, so its
        // final content tells which was unpacked last.
        var five = patches.AddArchive("res_5_1", ("a.txt", "five"));
        var six = patches.AddArchive("res_6_2", ("a.txt", "six"), ("datas/b.xml", "six"));
        var seven = patches.AddArchive("res_7_1", ("a.txt", "seven"));
        patches.SetList("1_0", $"{five}\n{six}\n{seven}\n");
        _folders.WriteData("version.txt", "1.0.5");
        _folders.WriteData("datas/old.xml", "kept");
        // The loading screen must be open for the update to have a progress bar to move.
        var loading = LoadingUI.Instance();
        loading.Open(null);
        using var log = new LogCapture();

        var (ok, _) = RunUpdate();

        Assert.True(ok);
        Assert.Equal("seven", File.ReadAllText(_folders.Data + "a.txt"));
        Assert.Equal("six", File.ReadAllText(_folders.Data + "datas/b.xml"));
        Assert.Equal("kept", File.ReadAllText(_folders.Data + "datas/old.xml"));
        Assert.Equal("1.0.7\n", File.ReadAllText(_folders.Data + "version.txt"));
        Assert.Equal(0, patches.CountOf("res_5_1.zip"));
        // The target path is cut out between the message's prefix and its last " - ". The list
        // order has to be the download order.
        Assert.Equal(
            [UpdateManager.UpdateFolder + "res_6_2.zip", UpdateManager.UpdateFolder + "res_7_1.zip"],
            log.Messages.Where(m => m.StartsWith("DownPatch → ", StringComparison.Ordinal)).Select(m => m["DownPatch → ".Length..m.LastIndexOf(" - ", StringComparison.Ordinal)]));
        Assert.True(log.Contains(LogLevel.Warning, "更新完成！更新版本号：1.0.7"));
        Assert.Equal(1f, loading.slider_loadingBar!.Value);
        Assert.False(Directory.Exists(UpdateManager.UpdateFolder));
    }

    [Fact]
    public async Task APatchListWhoseArchivesAreAllOldDownloadsNothingAndKeepsTheVersion()
    {
        await using var patches = await PatchSetFolder.StartAsync();
        patches.Apply();
        patches.SetVersion("1.0.7");
        // Neither 4 nor 5 is newer than the installed 5. The blank lines at the end must not be
        // read as archives.
        patches.SetList("1_0", patches.AddArchive("res_4_1", ("a.txt", "4")) + "\n" + patches.AddArchive("res_5_1", ("a.txt", "5")) + "\n\n");
        _folders.WriteData("version.txt", "1.0.5");
        using var log = new LogCapture();

        var (ok, _) = RunUpdate();

        Assert.True(ok);
        // The remote version is 1.0.7, but without an unpacked archive it is not recorded as
        // installed.
        Assert.Equal("1.0.5", File.ReadAllText(_folders.Data + "version.txt"));
        Assert.True(log.Contains(LogLevel.Warning, "没有发现可更新资源，更新完成！"));
        Assert.Equal(0, patches.CountOf(".zip"));
    }

    /// <summary>
    /// Patches bridge only the third number: from 1.2.0, both a new major version (2.0.0) and a new
    /// minor one (1.3.0) need a full package.
    /// </summary>
    [Theory]
    [InlineData("2.0.0")]
    [InlineData("1.3.0")]
    public async Task AnInstalledVersionTooOldToPatchNeedsAFullPackage(string remote)
    {
        await using var patches = await PatchSetFolder.StartAsync();
        patches.Apply();
        patches.SetVersion(remote);
        _folders.WriteData("version.txt", "1.2.0");
        using var tooOld = ExpectedLog.Error("版本太老，需要整包资源更新，才可以继续游戏。。");

        var (ok, failure) = RunUpdate();

        Assert.False(ok);
        Assert.Equal(UpdateManager.FullPackageNeededText, failure);
        // The one text request is for the version; the decision falls before a patch list is asked
        // for.
        Assert.Equal(1, patches.Requests.Count(r => r.Path.EndsWith(".txt", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task AMissingInstalledVersionFailsBeforeAnyRequest()
    {
        // The data folder gets no version.txt, so there is nothing to compare and the server must
        // not be contacted.
        await using var patches = await PatchSetFolder.StartAsync();
        patches.Apply();
        using var failed = ExpectedLog.Error("更新失败!>localVerInfo was null!!!");

        var (ok, failure) = RunUpdate();

        Assert.False(ok);
        Assert.Equal("localVerInfo was null!!!", failure);
        Assert.Empty(patches.Requests);
    }

    [Fact]
    public async Task AVersionTextThatDoesNotArriveFailsAsTheRemoteVersionBeingMissing()
    {
        await using var patches = await PatchSetFolder.StartAsync();
        patches.Apply();
        _folders.WriteData("version.txt", "1.0.5");
        using var failed = ExpectedLog.Error("更新失败!>");
        using var empty = ExpectedLog.Error("InitVersionInfo  content is null ");

        var (ok, failure) = RunUpdate();

        Assert.False(ok);
        // The callback gets the transport cause, which can be shown to the player, while the log
        // line names the missing remote version.
        Assert.StartsWith("the version text did not arrive: HTTP 404", failure, StringComparison.Ordinal);
        Assert.Contains(failed.Lines, l => l.EndsWith("更新失败!>remoteVerInfo was null!!!", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs a fault with a fragment of the failure text it must produce. A new fault needs a row
    /// here and a matching case in the test below; without the case the patch set stays intact and
    /// the update succeeds.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "tampered archive", "its SHA-256 is" },
        { "tampered list", "does not match: the text is refused" },
        { "wrong signature", "does not match: the text is refused" },
        { "oversized archive", "larger than the" },
        { "zip-slip archive", "'../outside.txt' is not allowed" },
        { "error page for the archive", "HTTP 404" },
        { "line without digest", "gives no SHA-256 and size" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ARefusedUpdateFailsAndWritesNothingToTheDataFolder(string fault, string reason)
    {
        await using var patches = await PatchSetFolder.StartAsync();
        patches.Apply();
        patches.SetVersion("1.0.6");
        // This fault is built into the archive itself, so the list and digest are valid and only
        // the unpacking can refuse it.
        var line = fault == "zip-slip archive"
            ? patches.AddArchive("res_6_2", ("a.txt", "new"), ("../outside.txt", "escaped"))
            : patches.AddArchive("res_6_1", ("a.txt", "new"));
        patches.SetList("1_0", line + "\n");
        switch (fault)
        {
            case "tampered archive":
                var tampered = File.ReadAllBytes(Path.Combine(patches.Root, "patchs/res_6_1.zip"));
                // Changing one byte keeps the length, so the size check passes and the digest has
                // to catch it.
                tampered[tampered.Length / 2] ^= 0x5A;
                patches.Overwrite("patchs/res_6_1.zip", tampered);
                break;
            case "tampered list":
                // The extra line break adds no entry, but the stored signature was made over the
                // text without it.
                patches.Overwrite("patchs/patchs_1_0.txt", Encoding.UTF8.GetBytes(line + "\n\n"));
                break;
            case "wrong signature":
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                {
                    // A well-formed signature over exactly the served text, but from a key the
                    // client does not expect.
                    patches.Overwrite("patchs/patchs_1_0.txt.sig", Encoding.ASCII.GetBytes(PatchSignature.Sign(Encoding.UTF8.GetBytes(line + "\n"), other)));
                }

                break;
            case "oversized archive":
                // Appends 4096 bytes, so the archive exceeds the size its list line gives.
                patches.Overwrite("patchs/res_6_1.zip", [.. File.ReadAllBytes(Path.Combine(patches.Root, "patchs/res_6_1.zip")), .. new byte[4096]]);
                break;
            case "error page for the archive":
                File.Delete(Path.Combine(patches.Root, "patchs/res_6_1.zip"));
                break;
            case "line without digest":
                // SetList stores a matching signature with the new text, so the check passes and
                // the missing digest is what fails.
                patches.SetList("1_0", line.Split('|')[0] + "|nodigest\n");
                break;
        }

        _folders.WriteData("version.txt", "1.0.5");
        _folders.WriteData("a.txt", "old");
        // Taken after the installed files are written and before the update, so any added, changed
        // or removed file shows up as a difference.
        var before = _folders.DataSnapshot();
        using var failed = ExpectedLog.Error("更新失败!>");

        var (ok, failure) = RunUpdate();

        Assert.False(ok);
        Assert.Contains(reason, failure, StringComparison.Ordinal);
        Assert.Equal(before, _folders.DataSnapshot());
        Assert.False(File.Exists(Path.Combine(_folders.Root, "outside.txt")));
    }

    [Fact]
    public async Task AnInterruptedDownloadResumesFromItsPartWithARangeRequest()
    {
        await using var patches = await PatchSetFolder.StartAsync();
        patches.Apply();
        patches.SetVersion("1.0.6");
        var bytes = Zips.Of(("a.txt", new string('x', 50_000) + "tail"));
        var line = patches.AddArchive("res_6_1", bytes);
        patches.SetList("1_0", line + "\n");
        _folders.WriteData("version.txt", "1.0.5");
        var part = UpdateManager.UpdateFolder + line.Split('|')[1] + ".part";
        // The part must be a true prefix of the archive, or the joined file would fail its digest.
        Zips.Write(part, bytes[..(bytes.Length / 2)]);

        var (ok, _) = RunUpdate();

        Assert.True(ok);
        Assert.EndsWith("tail", File.ReadAllText(_folders.Data + "a.txt"), StringComparison.Ordinal);
        // The range starts at the number of bytes already present and is open-ended, so just the
        // second half is requested.
        Assert.Contains(patches.Requests, r => r.Path.EndsWith("res_6_1.zip", StringComparison.Ordinal) && r.Range == $"bytes={bytes.Length / 2}-");
    }

    [Fact]
    public async Task WithoutAKeyTheUpdateWarnsOnceAndRunsUnchecked()
    {
        await using var patches = await PatchSetFolder.StartAsync();
        patches.Apply(signed: false);
        patches.SetVersion("1.0.6");
        // The line has no digest and the signature file is deleted: without a key, neither is
        // needed.
        patches.SetList("1_0", patches.AddArchive("res_6_1", ("a.txt", "new")).Split('|')[0] + "|md5\n");
        File.Delete(Path.Combine(patches.Root, "patchs/patchs_1_0.txt.sig"));
        _folders.WriteData("version.txt", "1.0.5");
        using var log = new LogCapture();

        var (ok, _) = RunUpdate();

        Assert.True(ok);
        Assert.Equal("new", File.ReadAllText(_folders.Data + "a.txt"));
        Assert.Single(log.Messages, m => m.StartsWith("PatchListPublicKey is not set", StringComparison.Ordinal));
        // Without a key the signature is not even requested.
        Assert.Equal(0, patches.CountOf(".sig"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ALowerRemoteVersionIsRefusedUnlessTheSettingsAllowARollback(bool allowed)
    {
        await using var patches = await PatchSetFolder.StartAsync();
        patches.Apply(allowRollback: allowed);
        patches.SetVersion("1.0.5");
        // Even when the rollback is allowed, archive 5 is not newer than the installed 9. The list
        // is fetched, nothing is unpacked, and version.txt keeps 1.0.9 in both cases.
        patches.SetList("1_0", patches.AddArchive("res_5_1", ("a.txt", "5")) + "\n");
        _folders.WriteData("version.txt", "1.0.9");
        // A using declaration accepts null, so the allowed case expects no error.
        using var refused = allowed ? null : ExpectedLog.Error("a rollback is refused");

        var (ok, _) = RunUpdate();

        Assert.Equal(allowed, ok);
        Assert.Equal(allowed ? 1 : 0, patches.CountOf("patchs_1_0.txt"));
        Assert.Equal("1.0.9", File.ReadAllText(_folders.Data + "version.txt"));
    }

    /// <summary>
    /// Recovery depends on commit.txt: with it the remaining staged files are moved and the version
    /// written, without it the staged files are thrown away.
    /// </summary>
    [Fact]
    public void ACommitCutShortIsFinishedAtTheNextStartAndUnpackedFilesWithoutOneAreDiscarded()
    {
        _folders.WriteData("version.txt", "1.0.5");
        _folders.WriteData("a.txt", "old");
        _folders.WriteData("b.txt", "old");
        var update = UpdateManager.UpdateFolder;
        Zips.Write(update + "staging/b.txt", "new"u8.ToArray());
        // The first line holds the new version text in Base64, which keeps its line break inside
        // one line; the paths to commit follow, one per line.
        Zips.Write(update + "commit.txt", Encoding.UTF8.GetBytes(Convert.ToBase64String("1.0.6\n"u8.ToArray()) + "\na.txt\nb.txt\n"));
        // a.txt is already in place and missing from staging, as if the commit had stopped between
        // the two files. Recovery must accept that and go on with b.txt.
        _folders.WriteData("a.txt", "new");

        UpdateManager.RecoverInterruptedUpdate();

        Assert.Equal(("new", "new", "1.0.6\n"), (File.ReadAllText(_folders.Data + "a.txt"), File.ReadAllText(_folders.Data + "b.txt"), File.ReadAllText(_folders.Data + "version.txt")));
        Assert.False(Directory.Exists(update));

        // Staged again but without commit.txt, so the unpacking counts as unfinished and a.txt
        // keeps "new".
        Zips.Write(update + "staging/a.txt", "newer"u8.ToArray());
        UpdateManager.RecoverInterruptedUpdate();

        Assert.Equal("new", File.ReadAllText(_folders.Data + "a.txt"));
        Assert.False(Directory.Exists(update + "staging"));
    }

    /// <summary>
    /// Runs one update to its end and returns whether it completed and, if not, the reason. The
    /// server and the installed version must be set up before the call. Exceeding 3000 frames fails
    /// the test instead of hanging it.
    /// </summary>
    private (bool Ok, string? Failure) RunUpdate()
    {
        var ok = false;
        string? failure = null;
        _folders.Run(_folders.Update.OnResUpdate(() => ok = true, reason => failure = reason));
        Assert.True(_folders.StepUntil(() => ok || failure is not null, maxFrames: 3000), "The update neither completed nor failed.");
        // Lets work on other threads finish, so files and request counts are final when the caller
        // asserts.
        _folders.Settle();
        return (ok, failure);
    }
}
