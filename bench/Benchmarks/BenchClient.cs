using Morrowfenwick.Engine;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// A client started on a headless host as the game starts it, by the entry component on the object tagged
/// "GameManager"; disposing it stops the client as a quitting player does.
/// </summary>
internal sealed class BenchClient : IDisposable
{
    public BenchClient(string? folder = null, string? writableFolder = null)
    {
        Host = new EngineHost(new EngineHostOptions { ApplicationFolder = folder, WritableFolder = writableFolder });
        var entry = Host.Scene.Create("GameManager");
        entry.Tag = ManagementCenter.ManagerTag;
        entry.AddComponent<Main>();
    }

    public EngineHost Host { get; }

    public void Dispose() => Host.Dispose();
}
