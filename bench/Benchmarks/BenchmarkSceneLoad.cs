using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Resources;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// Loading a scene of 25,000 and of 200,000 sibling objects (each tagged, half with a sprite renderer) over
/// the same scene already loaded, so the old objects go and the new ones come: the cost should grow with the
/// number of objects, no faster. The anchor parses the same scene text with <see cref="JsonDocument"/>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 1, iterationCount: 5)]
public class BenchmarkSceneLoad
{
    private const string Scene = "Siblings";
    private byte[] _text = [];
    private EngineHost? _host;

    [Params(25_000, 200_000)]
    public int Siblings { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _text = Encoding.UTF8.GetBytes(SceneText(Siblings));
        _host = new EngineHost(new EngineHostOptions { Resources = new MemoryResourceSource().Add("Scenes/" + Scene + ".scene.json", _text) });
        _host.Scenes.Load(Scene);
    }

    [GlobalCleanup]
    public void CleanUp() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public int ParseText()
    {
        using var document = JsonDocument.Parse(_text);
        return document.RootElement.GetProperty("objects").GetArrayLength();
    }

    [Benchmark]
    public int LoadScene()
    {
        _host!.Scenes.Load(Scene);
        return _host.Scene.ObjectCount;
    }

    private static string SceneText(int siblings)
    {
        var text = new StringBuilder("{ \"objects\": [\n");
        for (var i = 0; i < siblings; i++)
        {
            text.Append(i == 0 ? "  " : ",\n  ").Append("{ \"name\": \"Object").Append(i).Append("\", \"tag\": \"Enemy\"");
            if (i % 2 == 0)
            {
                text.Append(", \"components\": [ { \"type\": \"SpriteRenderer\", \"sortingOrder\": 3 } ]");
            }

            text.Append(" }");
        }

        return text.Append("\n] }").ToString();
    }
}
