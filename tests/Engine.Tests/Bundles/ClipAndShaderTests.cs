/*
 * Checks the rules a sprite clip applies to its sequences when it is constructed, and that a
 * shader reports itself warmed up once the host's platform has taken it. The clip tests share four
 * one-pixel frames and need no host or bundle file.
 */
using System.Numerics;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Shaders;

namespace Morrowfenwick.Engine.Tests.Bundles;

public sealed class ClipAndShaderTests
{
    private static readonly Sprite[] Frames =
        [.. Enumerable.Range(0, 4).Select(i => new Sprite("f" + i, Texture.Solid("t", Color.White), new PixelRect(0, 0, 1, 1), Vector2.Zero))];

    [Fact]
    public void AClipWithoutADefaultSequenceGetsOneOverEveryFrame()
    {
        var clip = new SpriteClip("run", Frames, 8f, [new ClipSequence("Loop", 1, 3)]);

        // The added sequence goes in front of the one that was passed in.
        Assert.Equal(["Default", "Loop"], clip.Sequences.Select(s => s.Name));
        Assert.Equal(new ClipSequence("Default", 0, 4), clip.DefaultSequence);
        // Four frames at 8 a second last 4 / 8 = 0.5 seconds.
        Assert.Equal(0.5f, clip.Length);
        Assert.Null(clip.FindSequence("Jump"));
    }

    /// <summary>
    /// With four frames, 0 + 5 and 3 + 2 both end at 5, past the last frame. A negative start and
    /// an empty sequence are refused too.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 2)]
    [InlineData(-1, 1)]
    [InlineData(0, 0)]
    public void ASequenceOutsideTheFramesIsRefused(int start, int count)
    {
        var error = Assert.Throws<ArgumentException>(() => new SpriteClip("run", Frames, 8f, [new ClipSequence("Bad", start, count)]));

        Assert.Contains("'Bad' of clip 'run'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WarmingUpCompilesOnceThroughThePlatform()
    {
        using var host = new EngineHost();
        var shader = new ShaderAsset("Tint", "void main() {}", "void main() {}");

        Assert.False(shader.IsWarmedUp);
        Assert.True(shader.WarmUp(host.Platform, out var error));
        Assert.Null(error);
        Assert.True(shader.IsWarmedUp);
    }
}
