/*
 * Covers how the shader manager warms up the shaders of shaders.ab and how it looks one up by
 * name. LoadShaders works across frames, so the first test steps the client and reads progress
 * from the log. The second test goes through added shaders and the engine's built-in resources,
 * with no shader bundle laid out.
 */
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Shaders;
using VarnClient.Manager;

namespace VarnClient.Tests;

public sealed class ShaderManagerTests
{
    private const string Vertex = "#version 330\nvoid main() { gl_Position = vec4(0.0); }\n";
    private const string Fragment = "#version 330\nout vec4 c;\nvoid main() { c = vec4(1.0); }\n";

    [Fact]
    public void EveryShaderOfTheBundleIsWarmedUpOnePerFrameThenTheCallbackRuns()
    {
        using var client = new ResourceScene(f => f.Add("shaders.ab", new BundleWriter()
            .AddShader("Flash", Vertex, Fragment)
            .AddShader("Outline", Vertex, Fragment)));
        using var log = new LogCapture();
        var shaders = BaseBehaviour.shaderMgr!;
        var done = false;

        shaders.LoadShaders(() => done = true);
        // The condition is checked between frames, so stepping stops right after Flash, and
        // Outline being absent from the log proves that one frame warms up one shader.
        Assert.True(client.StepUntil(() => log.Contains(LogLevel.Info, "Shader WramUp:>Flash")));

        Assert.False(log.Contains(LogLevel.Info, "Shader WramUp:>Outline"));
        Assert.True(client.StepUntil(() => done));
        Assert.True(log.Contains(LogLevel.Info, "Init Shader OK!!!"));
        Assert.True(shaders.GetShader("Flash")!.IsWarmedUp && shaders.GetShader("Outline")!.IsWarmedUp);
    }

    [Fact]
    public void AShaderNotInTheBundleFallsBackToTheBuiltInOnes()
    {
        using var client = new ResourceScene(_ => { });
        var shaders = BaseBehaviour.shaderMgr!;
        Assert.Null(shaders.GetShader("Builtin/Plain"));

        // The earlier lookup returned null, yet this one succeeds once a loader and the resource
        // exist: a miss is not remembered.
        client.Host.Resources.AddLoader(new AssetLoader<ShaderAsset>([".shader"], (_, _) => new ShaderAsset("Builtin/Plain", Vertex, Fragment)));
        ((MemoryResourceSource)client.Host.Resources.Source).Add("Builtin/Plain.shader", "both stages");
        shaders.AddShader("Mine", new ShaderAsset("Mine", Vertex, Fragment));
        // The name is already taken, so this second shader is ignored and the first one stays.
        shaders.AddShader("Mine", new ShaderAsset("Other", Vertex, Fragment));

        Assert.Equal("Builtin/Plain", shaders.GetShader("Builtin/Plain")!.Name);
        Assert.Equal("Mine", shaders.GetShader("Mine")!.Name);
    }
}
