using Morrowfenwick.Engine;
using VarnClient.Manager;

namespace VarnClient.Tests;

/// <summary>
/// A started client on a headless host over a folder of real bundles: the registry is built by the entry
/// component and the resource facade has its manifest.
/// </summary>
internal sealed class ResourceScene : IDisposable
{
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

    /// <summary>Steps fixed frames until the condition holds; the work of worker threads (bundle reads) arrives before each.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 300) => Host.RunUntil(condition, maxFrames, ClientScene.Frame);

    /// <summary>
    /// Steps frames whatever happens, then until no worker runs and nothing waits to be handed over, so that
    /// a request that was never answered had every chance to be.
    /// </summary>
    public void Settle(int frames = 10)
    {
        Scene.Step(frames);
        Assert.True(Host.RunUntilIdle(deltaSeconds: ClientScene.Frame), "Work on other threads was still in flight.");
    }

    public void Dispose()
    {
        Scene.Dispose();
        Folder.Dispose();
    }
}
