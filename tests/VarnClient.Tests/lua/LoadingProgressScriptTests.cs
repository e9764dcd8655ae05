/*
 * Runs one script against an opened LoadingUI and checks that its Util calls change the status
 * text and the bar, and that the update and extraction managers are visible through BaseBehaviour.
 */
using VarnClient.Manager;
using VarnClient.UI;

namespace VarnClient.Tests;

public sealed class LoadingProgressScriptTests
{
    [Fact]
    public void ScriptsReachTheLoadingTextsAndTheUpdateAndExtractionManagers()
    {
        using var host = new ScriptHost("Main = {}");
        host.Start();
        var loading = LoadingUI.Instance();
        loading.Open(null);

        var results = host.Run("""
            Util.UpdateLoadingProgressTxt("载入中")
            Util.UpdateLoadingProgress(1, 4)
            Util.UpdateLoadingProgress("下载中", 3, 4)
            return BaseBehaviour.updateMgr ~= nil, BaseBehaviour.extractMgr ~= nil
            """);

        Assert.Equal(new object?[] { true, true }, results);
        Assert.Equal("下载中", loading.txt_status!.Text);
        // The last call wins: 3 of 4 gives 0.75, where 1 of 4 had given 0.25.
        Assert.Equal(0.75f, loading.slider_loadingBar!.Value);
        Assert.IsType<UpdateManager>(BaseBehaviour.updateMgr);
    }
}
