/*
 * Runs one signed update with a half-finished download against nginx, while the patch server only
 * lays out and signs the folder. URLs are redirected in the settings and in the list, and the
 * final check that the patch server saw no requests proves that nginx answered them.
 */
namespace VarnClient.Tests;

/// <summary>The hot update against a stock web server serving the same patch-set folder as the patch server.</summary>
public sealed class UpdateManagerNginxTests : IDisposable
{
    private readonly ResourceFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public async Task ASignedUpdateWithAResumedDownloadWorksAgainstNginx()
    {
        await using var patches = await PatchSetFolder.StartAsync();
        await using var nginx = await NginxServer.StartAsync(patches.Root);
        patches.Apply();
        // Changes just the two addresses, after Apply, and keeps its other settings, such as the
        // key.
        AppConst.Deployment = AppConst.Deployment with { VersionUrl = nginx.BaseUrl + "version/", PatchUrl = nginx.BaseUrl + "patchs/" };
        patches.SetVersion("1.0.8\n");
        var bytes = Zips.Of(("scripts/Main.lua", "return 'patched'"), ("datas/Npcs.xml", new string('n', 30_000)));
        // The list line carries the archive's full address, so it is rewritten before SetList
        // stores the text.
        var line = patches.AddArchive("res_8_2", bytes).Replace(patches.Server.PatchUrl, nginx.BaseUrl + "patchs/", StringComparison.Ordinal);
        patches.SetList("1_0", line + "\n");
        _folders.WriteData("version.txt", "1.0.7");
        // The second field of the line names the part file; half the archive is already there to
        // resume from.
        Zips.Write(VarnClient.Manager.UpdateManager.UpdateFolder + line.Split('|')[1] + ".part", bytes[..(bytes.Length / 2)]);
        var ok = false;
        string? failure = null;

        _folders.Run(_folders.Update.OnResUpdate(() => ok = true, reason => failure = reason));
        Assert.True(_folders.StepUntil(() => ok || failure is not null, maxFrames: 3000));
        _folders.Settle();

        Assert.Null(failure);
        Assert.Equal("return 'patched'", File.ReadAllText(_folders.Data + "scripts/Main.lua"));
        Assert.Equal("1.0.8\n", File.ReadAllText(_folders.Data + "version.txt"));
        Assert.Empty(patches.Requests);
    }
}
