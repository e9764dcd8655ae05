/*
 * Gives UI tests a host whose screen size and input come from a scripted platform. Tests first
 * build a canvas and elements in screen pixels, then call input helpers, which queue a change for
 * the next frame and run that frame at once. When a helper returns, the UI has already reacted and
 * can be checked without another step.
 */
using System.Numerics;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Ui;

/// <summary>A host on a scripted screen with helpers to build canvases and to press, move, type and step.</summary>
internal sealed class UiBench : IDisposable
{
    public const float Frame = 1f / 60f;

    public UiBench(int width = 1280, int height = 720)
    {
        Platform = new ScriptedPlatform(width, height);
        Host = new EngineHost(new EngineHostOptions { Platform = Platform });
        // PollInput copies the size only once a frame runs, so it is also set here for layout that
        // is read before the first step.
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
    }

    public ScriptedPlatform Platform { get; }

    public EngineHost Host { get; }

    public DrawList Drawn => Host.Frame;

    public static FontChain TestFonts() => new([new FontFace("test", [0])]);

    public SceneObject Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var node = Host.Scene.Create(name);
        node.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return node;
    }

    /// <summary>An element at a rectangle of the screen (pixels, origin top-left), for canvases at scale 1.</summary>
    public SceneObject Element(string name, SceneObject parent, float x, float y, float width, float height)
    {
        // The parent's rectangle is read now, so place the parent before adding children to it.
        var inside = UiLayout.ScreenRectOf(parent);
        var node = Host.Scene.Create(name, parent);
        var rect = node.AddComponent<UiRect>();
        rect.AnchorBottomLeft = Vector2.Zero;
        rect.AnchorTopRight = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Size = new Vector2(width, height);
        // Converts from y down to y up, measured from the parent's bottom-left corner. On a 1280
        // by 720 canvas an element at y 100 with height 100 gets 720 - 100 - 100 = 520.
        rect.Position = new Vector2(x - inside.X, inside.Y + inside.Height - y - height);
        return node;
    }

    public UiButton Button(string name, SceneObject parent, float x, float y, float width, float height)
    {
        var node = Element(name, parent, x, y, width, height);
        node.AddComponent<UiImage>();
        return node.AddComponent<UiButton>();
    }

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    public void Press(Vector2 at)
    {
        Platform.Queue(input =>
        {
            input.PointerPosition = at;
            input.PointerHeld = true;
            input.PointerPressed = true;
        });
        Step();
    }

    public void MoveTo(Vector2 at)
    {
        // The held state is left as it was, so after Press this is a drag and otherwise a hover.
        Platform.Queue(input => input.PointerPosition = at);
        Step();
    }

    public void Release(Vector2 at)
    {
        Platform.Queue(input =>
        {
            input.PointerPosition = at;
            input.PointerHeld = false;
            input.PointerReleased = true;
        });
        Step();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    public void Type(string text)
    {
        Platform.Queue(input =>
        {
            // Going by runes adds a character outside the basic plane as one code point instead of
            // two surrogate halves.
            foreach (var rune in text.EnumerateRunes())
            {
                input.TypedCharacters.Add(rune.Value);
            }
        });
        Step();
    }

    public void PressKey(Key key)
    {
        Platform.Queue(input => input.Press(key));
        Step();
    }

    public void Dispose()
    {
        // The default font is static and would otherwise carry over into later tests.
        UiFonts.Default = null;
        Host.Dispose();
    }
}
