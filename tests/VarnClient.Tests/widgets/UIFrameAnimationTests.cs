/*
 * Records which sprite a UIFrameAnimation shows after each of eight steps and compares the
 * sequence for a looping and a one-shot run.
 */
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;

namespace VarnClient.Tests.Widgets;

public sealed class UIFrameAnimationTests : IDisposable
{
    private readonly ClientScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Looping wraps from c to a, while a one-shot run stays on c. Sprites are noted after each
    /// step, so what shows before the first step is not listed.
    /// </summary>
    [Theory]
    [InlineData(true, "a b b c c a a b")]
    [InlineData(false, "a b b c c c c c")]
    public void EachSpriteShowsForItsTimeEveryOneOfThemTheLastToo(bool loop, string expected)
    {
        var node = _scene.Host.Scene.Create("Spinner");
        // Kept inactive until the sprites, time and loop flag are set.
        node.SetActive(false);
        var image = _scene.Host.Scene.Create("Animation", node).AddComponent<UiImage>();
        var animation = node.AddComponent<UIFrameAnimation>();
        animation.sprites = [Art.Sprite("a"), Art.Sprite("b"), Art.Sprite("c")];
        animation.time = 0.04f;
        animation.loop = loop;
        node.SetActive(true);
        var shown = new List<string>();

        for (var i = 0; i < 8; i++)
        {
            _scene.Step();
            shown.Add(image.Sprite!.Name);
        }

        Assert.Equal(expected, string.Join(' ', shown));
    }
}
