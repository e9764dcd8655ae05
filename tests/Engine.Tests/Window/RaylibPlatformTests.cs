/*
 * Exercises the raylib platform in a real window: quads, layers, textures, shaders, input and its
 * refusals. Drawing tests fill a frame's lists through CaptureAsync and then sample pixels of the
 * screenshot, usually one that must be painted and one that would be painted if the feature were
 * ignored. Tests that call the platform directly go through RunAsync, since it refuses use from a
 * foreign thread. The window is shared between tests, so a test builds its own textures and
 * commands.
 */
using System.Numerics;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Raylib;
using Morrowfenwick.Engine.Rendering;
using static Morrowfenwick.Engine.Tests.Window.ImageChecks;

namespace Morrowfenwick.Engine.Tests.Window;

/// <summary>
/// Classes in one xUnit collection share its fixture and do not run in parallel, which keeps other
/// tests of the collection from drawing in between.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibPlatformTests
{
    /// <summary>
    /// The attribute and uniform names are the defaults by which raylib binds its vertex data and
    /// matrix; renaming them here would cut that link.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>
    /// Lacks the semicolon after vec4(1.0), so compilation must fail.
    /// </summary>
    private const string BrokenFragmentShader = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0)
        }
        """;

    private static readonly Color Blue = new(0f, 0f, 1f);

    private readonly WindowFixture _window;

    public RaylibPlatformTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task PlainQuadIsDrawnInItsTintInsideItsBox()
    {
        // The box covers x 100 to 200 and y 100 to 180. The background samples lie five pixels
        // outside its left, right and lower sides.
        var image = await _window.CaptureAsync(frame => frame.World.Add(Quad(new(100, 100), new(100, 80), Color.Red)));

        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (image.Width, image.Height));
        AssertColor(Color.Red, image[150, 140]);
        AssertColor(WindowFixture.Background, image[95, 140]);
        AssertColor(WindowFixture.Background, image[205, 140]);
        AssertColor(WindowFixture.Background, image[150, 185]);
    }

    [Fact]
    public async Task UiIsDrawnOverTheWorldAndOverlayOverBoth()
    {
        var image = await _window.CaptureAsync(frame =>
        {
            // The lists are filled in the reverse of the expected painting order, so the result
            // can come only from the layers. Within the world layer the later white quad must
            // cover the red one.
            frame.Overlay.Add(Quad(new(200, 100), new(50, 50), Blue));
            frame.Ui.Add(Quad(new(100, 100), new(150, 50), Color.Green));
            frame.World.Add(Quad(new(0, 100), new(250, 50), Color.Red));
            frame.World.Add(Quad(new(0, 100), new(50, 50), Color.White));
        });

        AssertColor(Color.White, image[25, 125]);
        AssertColor(Color.Red, image[75, 125]);
        AssertColor(Color.Green, image[150, 125]);
        AssertColor(Blue, image[225, 125]);
    }

    [Fact]
    public async Task RotatedQuadTurnsClockwiseAboutItsPosition()
    {
        // Turned clockwise about (300, 100), the 100×20 box covers x 280 to 300 and y 100 to 200.
        // The second sample, (350, 110), lies where the unturned quad would be.
        var quad = Quad(new(300, 100), new(100, 20), Color.Red) with { RotationDegrees = 90f };

        var image = await _window.CaptureAsync(frame => frame.World.Add(quad));

        AssertColor(Color.Red, image[290, 150]);
        AssertColor(WindowFixture.Background, image[350, 110]);
    }

    [Fact]
    public async Task OriginPlacesTheBoxAroundItsPosition()
    {
        // The origin is a fraction of the size: (1, 1) puts the lower right corner at the
        // position, so the box runs from (200, 100) to (300, 200).
        var quad = Quad(new(300, 200), new(100, 100), Color.Red) with { Origin = new Vector2(1f, 1f) };

        var image = await _window.CaptureAsync(frame => frame.World.Add(quad));

        AssertColor(Color.Red, image[250, 150]);
        AssertColor(WindowFixture.Background, image[350, 250]);
    }

    [Fact]
    public async Task HalfFilledQuadLeavesTheRightHalfOfItsBoxBackground()
    {
        // The box spans x 100 to 300, and half of it ends at x 200, so x 250 must stay background.
        var quad = Quad(new(100, 200), new(200, 50), Color.White) with { Fill = 0.5f };

        var image = await _window.CaptureAsync(frame => frame.Ui.Add(quad));

        AssertColor(Color.White, image[150, 225]);
        AssertColor(WindowFixture.Background, image[250, 225]);
    }

    /// <summary>The texture is four pixels wide: two red, then two green.</summary>
    [Theory]
    [InlineData(4, 1f, 0.125f, "#FF0000", 0.875f, "#00FF00")]
    [InlineData(-4, 1f, 0.125f, "#00FF00", 0.875f, "#FF0000")]
    [InlineData(4, 0.5f, 0.25f, "#FF0000", 0.75f, "#1A334D")]
    [InlineData(-4, 0.5f, 0.25f, "#00FF00", 0.75f, "#1A334D")]
    public async Task TexturedQuadShowsItsSourceMirroredAndCutByItsFill(
        int sourceWidth, float fill, float firstAt, string firstColor, float secondAt, string secondColor)
    {
        // On a 400-pixel box each texel is 100 pixels wide, so 0.125 and 0.875 hit the middle of
        // the first and last texel. A negative source width mirrors the image.
        var texture = new Texture("stripes", 4, 1,
            [255, 0, 0, 255, 255, 0, 0, 255, 0, 255, 0, 255, 0, 255, 0, 255]);
        var quad = Quad(new(100, 100), new(400, 100), Color.White) with
        {
            Texture = texture,
            Source = new PixelRect(0, 0, sourceWidth, 1),
            Fill = fill,
        };

        // Fill must cut the source too, not squeeze it. At fill 0.5 the painted part is x 100 to
        // 300 and the sample at x 200 must still show the first colour; the whole texture squeezed
        // into 200 pixels would already show the second there.
        var image = await _window.CaptureAsync(frame => frame.World.Add(quad));

        AssertColor(Color.FromHex(firstColor), image[100 + (int)(400 * firstAt), 150]);
        AssertColor(Color.FromHex(secondColor), image[100 + (int)(400 * secondAt), 150]);
    }

    [Fact]
    public async Task TextureIsUploadedAgainWhenItChangesAndFreedWhenReleased()
    {
        var texture = Texture.Solid("changing", Color.Red);
        var quad = Quad(new(100, 100), new(50, 50), Color.White) with { Texture = texture };

        var first = await _window.CaptureAsync(frame => frame.World.Add(quad));
        // Turns the first pixel from red to blue in place. Writing to the array announces nothing
        // by itself, so MarkChanged has to follow before the next capture.
        texture.Pixels[0] = 0;
        texture.Pixels[2] = 255;
        texture.MarkChanged();
        var second = await _window.CaptureAsync(frame => frame.World.Add(quad));
        texture.Release();
        // A command that still refers to the released texture must draw nothing rather than fail.
        var third = await _window.CaptureAsync(frame => frame.World.Add(quad));

        AssertColor(Color.Red, first[125, 125]);
        AssertColor(Blue, second[125, 125]);
        AssertColor(WindowFixture.Background, third[125, 125]);
        Assert.Null(texture.BackendHandle);
    }

    [Fact]
    public async Task AnUnloadedTextureIsFreedAndUploadedAgainWhenDrawnAgain()
    {
        var texture = Texture.Solid("unloaded", Color.Red);
        var quad = Quad(new(100, 100), new(50, 50), Color.White) with { Texture = texture };

        await _window.CaptureAsync(frame => frame.World.Add(quad));
        // The handle is kept now because the later upload has to be shown to be a different
        // object.
        var uploaded = texture.BackendHandle;
        texture.Unload();
        // An empty frame lets the platform free the texture. Drawing the quad here would upload it
        // again before the null handle could be seen.
        await _window.CaptureAsync(_ => { });
        var freed = texture.BackendHandle;
        var again = await _window.CaptureAsync(frame => frame.World.Add(quad));

        Assert.NotNull(uploaded);
        Assert.Null(freed);
        Assert.NotNull(texture.BackendHandle);
        Assert.NotSame(uploaded, texture.BackendHandle);
        AssertColor(Color.Red, again[125, 125]);
    }

    /// <summary>
    /// An empty vertex source is accepted when there is a fragment source; two empty sources are an
    /// error. On failure the reason must name the shader.
    /// </summary>
    [Theory]
    [InlineData("sprite tint", VertexShader, FragmentShader, true)]
    [InlineData("fragment only", "", FragmentShader, true)]
    [InlineData("missing semicolon", VertexShader, BrokenFragmentShader, false)]
    [InlineData("no source", "", "", false)]
    public async Task ShaderCompilesOrReportsWhyNot(string name, string vertex, string fragment, bool compiles)
    {
        // Compilation runs on the window's thread, and the out value comes back in a tuple so that
        // the assertions run in the test.
        var (compiled, error) = await _window.RunAsync(platform =>
        {
            var ok = platform.CompileShader(name, vertex, fragment, out var reason);
            return (ok, reason);
        });

        Assert.Equal(compiles, compiled);
        if (compiles)
        {
            Assert.Null(error);
        }
        else
        {
            Assert.NotNull(error);
            Assert.Contains(name, error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task BrokenShaderReportsTheCompilersComplaint()
    {
        var error = await _window.RunAsync(platform =>
        {
            platform.CompileShader("broken", VertexShader, BrokenFragmentShader, out var reason);
            return reason;
        });

        // The wording of the log is left to the graphics driver, so the test looks only for
        // "error" in any case.
        Assert.Contains("error", error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task InputReportsTheWindowSizeAndNoQuit()
    {
        var input = await _window.RunAsync(platform =>
        {
            // The starting values are deliberately wrong, so the checks pass only if the frame
            // start or the poll overwrites them.
            var state = new InputState { ScreenWidth = 1, ScreenHeight = 1, QuitRequested = true };
            state.BeginFrame();
            platform.PollInput(state);
            return state;
        });

        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (input.ScreenWidth, input.ScreenHeight));
        Assert.False(input.QuitRequested);
        Assert.False(input.PointerPressed);
        Assert.Empty(input.TypedCharacters);
    }

    [Fact]
    public void UseFromAnotherThreadIsRefused()
    {
        // Called directly instead of through RunAsync, and so from the test's own thread.
        var error = Assert.Throws<InvalidOperationException>(() => _window.Platform.PollInput(new InputState()));

        Assert.Contains("thread", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SecondWindowInTheProcessIsRefused()
    {
        // The fixture already holds the process's window. The second platform is disposed without
        // ever having opened.
        using var second = new RaylibPlatform();

        Assert.Throws<InvalidOperationException>(() => second.Open(new WindowOptions("second")));
    }

    /// <summary>
    /// Fill is the painted share of the box, so 1 paints it whole. Tests vary single properties of
    /// the result with "with".
    /// </summary>
    private static DrawCommand Quad(Vector2 position, Vector2 size, Color tint) => new()
    {
        Kind = DrawKind.Quad,
        Position = position,
        Size = size,
        Tint = tint,
        Fill = 1f,
    };
}
