/*
 * Pins down what the Enable and Disable extensions do to a UiImage: both change its alpha and keep
 * red, green and blue, and Disable also drops the sprite.
 */
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;
using VarnClient.Extensions;

namespace VarnClient.Tests;

public sealed class ImageExtensionsTests
{
    [Fact]
    public void EnableMakesTheImageOpaqueKeepingItsColour()
    {
        using var scene = new ClientScene();
        var image = scene.Host.Scene.Create("Icon").AddComponent<UiImage>();
        // Alpha starts at 0.1, so the jump to 1 is visible while the other channels must stay put.
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.1f);

        image.Enable();

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);
    }

    [Fact]
    public void DisableClearsTheSpriteAndMakesTheImageTransparent()
    {
        using var scene = new ClientScene();
        var image = scene.Host.Scene.Create("Icon").AddComponent<UiImage>();
        image.Sprite = Sprite.Whole(new Texture("white", 1, 1, [255, 255, 255, 255]));
        image.Color = new Color(0.2f, 0.4f, 0.6f);

        image.Disable();

        Assert.Null(image.Sprite);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);
    }
}
