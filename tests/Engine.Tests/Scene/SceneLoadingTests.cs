/*
 * Checks that loading a scene swaps the objects of the old one for those of the new, and that a
 * failed load changes nothing. The constructor puts three scene files into a memory source; the
 * tests load First directly and then start LoadAsync, running the host until the operation is
 * done.
 */
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;

namespace Morrowfenwick.Engine.Tests.Scene;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly EngineHost _host;

    public SceneLoadingTests()
    {
        // Keeper carries keepAlive and must outlive a change of scene, while Old must not. Broken
        // is valid JSON, but its camera has a list as "size", which makes the load fail.
        var resources = new MemoryResourceSource()
            .Add("Scenes/First.scene.json", """{ "objects": [ { "name": "Old" }, { "name": "Keeper", "keepAlive": true } ] }""")
            .Add("Scenes/Second.scene.json", """{ "objects": [ { "name": "New", "components": [ { "type": "Camera" } ] } ] }""")
            .Add("Scenes/Broken.scene.json", """{ "objects": [ { "name": "Half", "components": [ { "type": "Camera", "size": [1] } ] } ] }""");
        _host = new EngineHost(new EngineHostOptions { Resources = resources });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LoadingAsynchronouslyReplacesTheSceneButKeepsKeptObjects()
    {
        _host.Scenes.Load("First");
        var keeper = _host.Scene.Find("/Keeper")!;
        var old = _host.Scene.Find("/Old")!;

        var operation = _host.Scenes.LoadAsync("Second");
        // The call only starts the load; it takes frames run by RunUntil to finish it.
        Assert.False(operation.IsDone);
        Assert.True(_host.RunUntil(() => operation.IsDone));

        Assert.True(operation.Succeeded);
        Assert.True(old.IsDestroyed);
        // The same instance must remain, not an equal copy made by the second load.
        Assert.Same(keeper, _host.Scene.Find("/Keeper"));
        Assert.NotNull(_host.Scene.Find("/New")!.GetComponent<Camera>());
        Assert.Equal("Second", _host.Scenes.ActiveScene);
    }

    [Fact]
    public void ABrokenSceneFailsWithItsReasonAndLeavesTheOldOneStanding()
    {
        using var broken = ExpectedLog.Error("The scene 'Broken' cannot be loaded");
        using var absent = ExpectedLog.Error("The scene 'Missing' cannot be loaded");
        _host.Scenes.Load("First");
        var operation = _host.Scenes.LoadAsync("Broken");
        Assert.True(_host.RunUntil(() => operation.IsDone));

        Assert.False(operation.Succeeded);
        Assert.Contains("Scenes/Broken.scene.json", operation.Error, StringComparison.Ordinal);
        Assert.Contains("'size'", operation.Error, StringComparison.Ordinal);
        // Old is replaced only by a load that succeeds, so it still stands and nothing of Broken
        // has entered the scene.
        Assert.NotNull(_host.Scene.Find("/Old"));
        Assert.Null(_host.Scene.Find("/Half"));

        var missing = _host.Scenes.LoadAsync("Missing");
        Assert.True(_host.RunUntil(() => missing.IsDone));
        Assert.Contains("Missing", missing.Error, StringComparison.Ordinal);
    }
}
