using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Sdk.Tests;

/// <summary>A headless host with the stand-ins of one client, their profile in a temporary folder, and a note of the main thread.</summary>
internal sealed class SdkBench : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public SdkBench(SdkSettings? settings = null)
    {
        Folder = Directory.CreateTempSubdirectory("sdk-").FullName;
        Host = new EngineHost();
        UiFonts.Default = new FontChain([new FontFace("test", [0])]);
        Services = new SdkServices(Host, settings ?? new SdkSettings(), Folder);
    }

    public string Folder { get; }

    public EngineHost Host { get; }

    public SdkServices Services { get; }

    /// <summary>Fails when called on any thread but the one the bench was made on, where the frames run.</summary>
    public void AssertMainThread() => Assert.Equal(_mainThread, Environment.CurrentManagedThreadId);

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames, Frame);

    public void Dispose()
    {
        Services.Dispose();
        Host.Step(Frame);
        Host.Dispose();
        UiFonts.Default = null;
        Directory.Delete(Folder, recursive: true);
    }
}
