using Morrowfenwick.Engine;
using VarnClient.Manager;

namespace VarnClient.Tests;

/// <summary>
/// A started client on a headless host over a folder of real bundles: the registry is built by the entry
/// component and the resource facade has its manifest.
/// </summary>
internal sealed class ResourceScene : IDisposable
{
    private static readonly TimeSpan WorkerWait = TimeSpan.FromMilliseconds(20);

    public ResourceScene(Action<BundleFolder> layOut, bool loadManifest = true)
    {
        Folder = new BundleFolder();
        layOut(Folder);
        Folder.WriteManifest();
        Scene = ClientScene.Started(folder: Folder.Root);
        Resources = BaseBehaviour.GetManager<ResourceManager>()!;
        Resources.Initialize();
        if (loadManifest)
        {
            var ready = false;
            Resources.InitResManifest("res", () => ready = true);
            Assert.True(StepUntil(() => ready), "The manifest did not arrive.");
        }
    }

    public ClientScene Scene { get; }

    public EngineHost Host => Scene.Host;

    public BundleFolder Folder { get; }

    public ResourceManager Resources { get; }

    public AssetBundleManager Bundles => Resources.BundleManager!;

    public int CountOf(string bundle) => Bundles.LoadedAssetBundles[bundle].m_ReferencedCount;

    /// <summary>
    /// Steps fixed frames until the condition holds. Bundle files are read on worker threads, so a frame with no
    /// handed-over work pending first gives those threads a moment to hand theirs over.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 300)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            StepOnce();
        }

        return condition();
    }

    /// <summary>Steps frames whatever happens, giving worker threads their moment in each.</summary>
    public void Settle(int frames = 10)
    {
        for (var i = 0; i < frames; i++)
        {
            StepOnce();
        }
    }

    public void Dispose()
    {
        Scene.Dispose();
        Folder.Dispose();
    }

    private void StepOnce()
    {
        if (Host.MainThread.Pending == 0)
        {
            Host.MainThread.WaitForWork(WorkerWait);
        }

        Scene.Step();
    }
}
