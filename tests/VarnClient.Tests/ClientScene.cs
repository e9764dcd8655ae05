using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Resources;

namespace VarnClient.Tests;

/// <summary>
/// A headless engine on which a test starts the client by creating its entry component, and which it stops the
/// way a quitting player does: disposing the host destroys every object, the entry component among them, and that
/// ends the client session. The session is one per process at a time, so the tests of this project never run in
/// parallel.
/// </summary>
internal sealed class ClientScene : IDisposable
{
    public const float Frame = 1f / 50f;

    /// <param name="resources">The built-in resources; none by default.</param>
    /// <param name="folder">The application's folder; the test's own by default.</param>
    /// <param name="writableFolder">The folder the client writes below; the application's folder by default.</param>
    public ClientScene(MemoryResourceSource? resources = null, string? folder = null, string? writableFolder = null)
    {
        Host = new EngineHost(new EngineHostOptions
        {
            Resources = resources ?? new MemoryResourceSource(),
            ApplicationFolder = folder,
            WritableFolder = writableFolder,
        });
    }

    public EngineHost Host { get; }

    /// <summary>A scene whose client is started: the entry component is created at once.</summary>
    public static ClientScene Started(MemoryResourceSource? resources = null, string? folder = null)
    {
        var scene = new ClientScene(resources, folder);
        scene.AddEntry();
        return scene;
    }

    /// <summary>The entry component on an object tagged "GameManager"; creating it starts the session and builds the registry.</summary>
    public Main AddEntry()
    {
        var node = Host.Scene.Create("GameManager");
        node.Tag = ManagementCenter.ManagerTag;
        return node.AddComponent<Main>();
    }

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    public void Dispose() => Host.Dispose();
}
