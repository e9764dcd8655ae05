/*
 * Checks that Util.UnloadAsset unloads the textures behind a screen's images. The tests build
 * small object trees with the Image helper and read the textures' own unload counters. It runs on
 * a bare ClientScene, since no screen template is needed.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class UtilScreensTests : IDisposable
{
    private readonly ClientScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void UnloadingAScreenUnloadsEachTextureOfItsImagesOnceInactiveOnesIncluded()
    {
        // 2 × 2 pixels of 4 bytes make the 16 bytes of the buffer.
        var shared = new Texture("shared", 2, 2, new byte[16]);
        var hidden = new Texture("hidden", 2, 2, new byte[16]);
        var root = _scene.Host.Scene.Create("Screen");
        Image(root, "A", shared);
        // The second image with the same texture must not raise its count to 2.
        Image(root, "B", shared);
        Image(root, "C", hidden).Owner.SetActive(false);
        Image(root, "Plain", null);

        Util.UnloadAsset(root);

        Assert.Equal((1, 1), (shared.Unloads, hidden.Unloads));
        // Unloading must leave the texture object usable, as opposed to releasing it.
        Assert.False(shared.IsReleased);
    }

    [Fact]
    public void NoScreenOrADestroyedOneUnloadsNothing()
    {
        var texture = new Texture("t", 2, 2, new byte[16]);
        var root = _scene.Host.Scene.Create("Screen");
        Image(root, "A", texture);
        root.Destroy();
        // The step carries out the destruction, so the call below receives a reference to a dead
        // object, not null.
        _scene.Step();

        Util.UnloadAsset(null);
        Util.UnloadAsset(root);

        Assert.Equal(0, texture.Unloads);
    }

    private UiImage Image(Morrowfenwick.Engine.Scene.SceneObject parent, string name, Texture? texture)
    {
        var image = _scene.Host.Scene.Create(name, parent).AddComponent<UiImage>();
        image.Sprite = texture is null ? null : new Sprite(name, texture, new PixelRect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        return image;
    }
}
