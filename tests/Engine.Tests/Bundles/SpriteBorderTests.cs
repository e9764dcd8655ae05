/*
 * Follows a sprite's nine-slice border through a bundle and back, and checks that a border too
 * large for its sprite is refused. The round trip writes a bundle to the temporary folder and
 * loads the sprites through the host; the refusals need neither.
 */
using System.Numerics;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Tests.Bundles;

public sealed class SpriteBorderTests : IDisposable
{
    private readonly SampleBundles _bundles = new();
    private readonly EngineHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _bundles.Dispose();
    }

    [Fact]
    public void ASpritesNineSliceBorderComesBackFromItsBundle()
    {
        var path = _bundles.Write("skin.ab", new BundleWriter()
            .AddTexture("sheet", 8, 8, SampleBundles.Pixels(8, 8))
            .AddSprite("panel", "sheet", new PixelRect(1, 1, 6, 6), new Vector2(0.5f, 0.5f), border: new SpriteBorder(1, 2, 3, 4))
            .AddSprite("plain", "sheet", new PixelRect(0, 0, 2, 2), Vector2.Zero)
            .ToArray());
        var bundle = _host.Await(AssetBundle.LoadAsync(path, _host));

        // Four different values, so two sides swapped while writing or reading would show.
        Assert.Equal(new SpriteBorder(1, 2, 3, 4), _host.Await(bundle.LoadAssetAsync<Sprite>("panel")).Border);
        Assert.True(_host.Await(bundle.LoadAssetAsync<Sprite>("plain")).Border.IsEmpty);
    }

    /// <summary>
    /// The region is 6 by 6: 4 + 3 = 7 is too wide, 5 + 2 = 7 is too high, and a negative side is
    /// refused by itself.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 3, 0)]
    [InlineData(0, 5, 0, 2)]
    [InlineData(-1, 0, 0, 0)]
    public void ABorderThatDoesNotFitItsSpriteIsRefused(int left, int bottom, int right, int top)
    {
        var border = new SpriteBorder(left, bottom, right, top);
        var region = new PixelRect(0, 0, 6, 6);

        // Assert.Throws wants the exact type, so the writer and the sprite must keep throwing
        // different exceptions. The writer refuses at the call, before any bytes are made.
        Assert.Throws<ArgumentException>(() => new BundleWriter().AddSprite("panel", "sheet", region, Vector2.Zero, border: border));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("panel", Texture.Solid("t", Color.White), region, Vector2.Zero, border: border));
    }
}
