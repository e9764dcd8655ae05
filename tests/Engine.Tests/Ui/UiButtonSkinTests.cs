/*
 * Checks when a button swaps its image between the normal and the pressed sprite: on press, on
 * release, on dragging off and on being disabled. Each test takes a ready button from the helper,
 * drives the pointer through the bench and looks at which sprite instance the image holds. Sprites
 * are compared by reference, so each must be created once and shared.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Ui;

public sealed class UiButtonSkinTests : IDisposable
{
    private readonly UiBench _bench = new();
    private readonly SceneObject _canvas;
    private readonly Sprite _normal = Sprite.Whole(Texture.Solid("normal", Color.White));
    private readonly Sprite _pressed = Sprite.Whole(Texture.Solid("pressed", Color.Red));

    public UiButtonSkinTests()
    {
        _canvas = _bench.Canvas();
    }

    public void Dispose() => _bench.Dispose();

    [Fact]
    public void APressedSkinShowsWhileTheButtonIsHeldAndTheNormalOneAfter()
    {
        var button = Button();
        var image = button.GetComponent<UiImage>()!;

        _bench.Press(new Vector2(150f, 120f));
        Assert.True(button.IsPressed);
        Assert.Same(_pressed, image.Sprite);

        _bench.Release(new Vector2(150f, 120f));
        _bench.Step();
        Assert.False(button.IsPressed);
        Assert.Same(_normal, image.Sprite);
    }

    [Fact]
    public void DraggingOffTheButtonShowsTheNormalSkinAgainAndDoesNotClick()
    {
        var button = Button();
        var image = button.GetComponent<UiImage>()!;
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);

        _bench.Press(new Vector2(150f, 120f));
        // (600, 500) lies outside the button, which spans 100 to 300 across and 100 to 160 down,
        // so the skin has to change back while the pointer is still held.
        _bench.MoveTo(new Vector2(600f, 500f));
        Assert.Same(_normal, image.Sprite);
        _bench.Release(new Vector2(600f, 500f));

        Assert.Equal(0, clicks);
        Assert.Same(_normal, image.Sprite);
    }

    [Fact]
    public void ASpriteSetWhileHeldIsKeptWhenTheButtonIsReleased()
    {
        var button = Button();
        var image = button.GetComponent<UiImage>()!;
        var other = Sprite.Whole(Texture.Solid("other", Color.Green));

        _bench.Press(new Vector2(150f, 120f));
        // The release may put the normal sprite back only if the image still shows the pressed
        // one; a sprite set in between belongs to the game.
        image.Sprite = other;
        _bench.Release(new Vector2(150f, 120f));
        _bench.Step();

        Assert.Same(other, image.Sprite);
    }

    [Fact]
    public void DisablingAHeldButtonPutsItsNormalSkinBack()
    {
        var button = Button();
        var image = button.GetComponent<UiImage>()!;

        _bench.Press(new Vector2(150f, 120f));
        button.Owner.SetActive(false);

        // No step runs in between, so the skin must be restored by the deactivation itself.
        Assert.Same(_normal, image.Sprite);
    }

    private UiButton Button()
    {
        var button = _bench.Button("Button", _canvas, 100f, 100f, 200f, 60f);
        button.GetComponent<UiImage>()!.Sprite = _normal;
        button.PressedSprite = _pressed;
        // One frame runs before the button is returned, so tests press a button that has already
        // been through an update.
        _bench.Step();
        return button;
    }
}
