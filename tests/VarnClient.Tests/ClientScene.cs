using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Resources;

namespace VarnClient.Tests;

/// <summary>
/// A headless engine with an empty manager registry. The registry and the switches are process-wide and
/// meant to be built once per run, so every test starts from a reset one and leaves a reset one behind;
/// the tests of this project never run in parallel.
/// </summary>
internal sealed class ClientScene : IDisposable
{
    public const float Frame = 1f / 50f;

    public ClientScene(MemoryResourceSource? resources = null)
    {
        BaseBehaviour.ResetForTests();
        Host = new EngineHost(new EngineHostOptions { Resources = resources ?? new MemoryResourceSource() });
    }

    public EngineHost Host { get; }

    /// <summary>The entry component on an object tagged "GameManager"; creating it builds the registry.</summary>
    public Main AddEntry()
    {
        var node = Host.Scene.Create("GameManager");
        node.Tag = ManagementCenter.ManagerTag;
        return node.AddComponent<Main>();
    }

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    /// <summary>Destroys every object, so that destroyed hooks run and single instances let go of their components.</summary>
    public void Dispose()
    {
        foreach (var root in Host.Scene.Roots.ToArray())
        {
            root.Destroy();
        }

        Host.Step(Frame);
        Host.Dispose();
        BaseBehaviour.ResetForTests();
    }
}
