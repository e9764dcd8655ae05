/*
 * Plays a whole screen's life through a Lua script: Screen.Build makes the objects, a click starts
 * a fade and a move, and the end of the move destroys the root. The one test starts a ScriptHost
 * on that script, finds the objects by scene path and drives input with Click. It reads the Lua
 * reference count and the host object count before the build and after the destruction, calling
 * Settle ahead of both readings so that garbage does not count as a leak. TestFonts swaps the
 * default font chain for the length of the test.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;
using VarnClient.Utility;

namespace VarnClient.Tests.Lua;

/// <summary>A small screen made, worked and taken down by a script, through what the client publishes.</summary>
public sealed class LuaScreenTests
{
    /// <summary>
    /// The move takes 0.5 s and the fade 0.4 s, so the root is destroyed only after the fade has
    /// had its time. The objects are kept in locals and in the listener's closures; only
    /// Screen.Gone outlives the screen in a global table.
    /// </summary>
    private const string ScreenScript = """
        Main = {}
        Screen = {}

        local function element(name, parent, width, height)
          local node = SceneObject.New(name, parent)
          node:AddComponent("UiRect").Size = Vector2.New(width, height)
          return node
        end

        function Screen.Build()
          local root = SceneObject.New("Screen")
          root:AddComponent("Canvas").SortingOrder = 5
          local panel = element("Panel", root, 400, 300)
          panel:AddComponent("UiImage").Color = Color.New(0.2, 0.2, 0.3, 0.9)
          local group = panel:AddComponent("UiGroup")
          local label = element("Label", panel, 360, 40)
          local text = label:AddComponent("UiText")
          text.Text = "Ready"
          text.Alignment = TextAlignment.Center
          local ok = element("Ok", panel, 160, 60)
          ok:GetComponent("UiRect").Position = Vector2.New(0, -80)
          ok:AddComponent("UiImage")
          local button = ok:AddComponent("UiButton")
          button.Clicked:AddListener(function()
            text.Text = "Clicked"
            group:FadeTo(0, 0.4)
            panel:GetComponent("UiRect"):MoveTo(Vector2.New(0, -720), 0.5):SetEase(Ease.InBack):OnComplete(function()
              root:Destroy()
              Screen.Gone = true
            end)
          end)
        end

        function Screen.IsGone() return Screen.Gone == true end
        """;

    [Fact]
    public void AScriptBuildsAScreenThatIsClickedTweenedAwayAndDestroyedWithNothingLeaked()
    {
        // Opened before the host so that warnings from the start-up are captured too; using
        // variables are disposed in reverse order, so the log also closes last.
        using var log = new LogCapture();
        using var host = new ScriptHost(ScreenScript).Start();
        using var fonts = new TestFonts();
        var engine = host.Scene.Host;
        Settle(host);
        // The baseline is taken after the start-up and before Build, so only what the screen
        // itself adds can make the later counts differ.
        var (references, objects) = (host.Lua.ReferenceCount, host.Lua.HostObjectCount);

        Util.CallMethod("Screen", "Build");
        host.Scene.Step();
        var ok = engine.Scene.Find("/Screen/Panel/Ok")!.GetComponent<UiRect>()!.ScreenRect;
        var label = engine.Scene.Find("/Screen/Panel/Label")!.GetComponent<UiText>()!;
        Assert.Equal("Ready", label.Text);

        // Aims at the middle of the button: a rectangle of 160 by 60 at (x, y) gives (x + 80, y +
        // 30).
        Click(host, new Vector2(ok.X + (ok.Width / 2f), ok.Y + (ok.Height / 2f)));
        Assert.Equal("Clicked", label.Text);
        // Screen.Gone is nil until the move completes, and the script's comparison turns that into
        // false, so the condition turns true only once OnComplete has run.
        Assert.True(engine.RunUntil(() => Util.CallMethod("Screen", "IsGone")![0] is true, maxFrames: 120));
        host.Scene.Step();

        Assert.Null(engine.Scene.Find("/Screen"));
        Settle(host);
        Assert.Equal(references, host.Lua.ReferenceCount);
        Assert.Equal(objects, host.Lua.HostObjectCount);
        Assert.DoesNotContain(log.Entries, entry => entry.Level >= LogLevel.Warning);
    }

    /// <summary>A font chain for the label while the test runs; the default chain is the process's.</summary>
    private sealed class TestFonts : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the earlier chain, or
        /// null, before it is replaced.
        /// </summary>
        private readonly FontChain? _before = UiFonts.Default;

        public TestFonts() => UiFonts.Default = new FontChain([new FontFace("test", [0])]);

        public void Dispose() => UiFonts.Default = _before;
    }

    /// <summary>Presses and releases finger 0 at a screen point, a frame each, through the headless platform's input.</summary>
    private static void Click(ScriptHost host, Vector2 point)
    {
        var platform = (HeadlessPlatform)host.Scene.Host.Platform;
        platform.QueueInput(input =>
        {
            input.PointerPosition = point;
            input.PointerHeld = true;
            input.PointerPressed = true;
        });
        host.Scene.Step();
        platform.QueueInput(input =>
        {
            input.PointerHeld = false;
            input.PointerReleased = true;
        });
        host.Scene.Step();
    }

    /// <summary>Lets both collectors and the client's per-frame release run until nothing more goes.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Settle(ScriptHost host)
    {
        // A fixed four rounds: an object freed by one collector may have been what kept another
        // alive for the other. Waiting for the finalizers first lets the Lua collection see what
        // they released.
        for (var i = 0; i < 4; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            host.Lua.CollectGarbage();
        }
    }
}
