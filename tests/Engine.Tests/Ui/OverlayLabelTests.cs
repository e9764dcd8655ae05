/*
 * Checks that a label drawn after a frame lands in the overlay list, not the UI list, and is gone
 * a frame later. The nested component draws during the first step only, so the second step must
 * find the overlay empty.
 */
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Ui;

public sealed class OverlayLabelTests : IDisposable
{
    private readonly UiBench _bench = new();

    public void Dispose() => _bench.Dispose();

    [Fact]
    public void LabelShowsInTheOverlayOfOneFrameOnly()
    {
        UiFonts.Default = UiBench.TestFonts();
        var shower = _bench.Host.Scene.Create("Fps").AddComponent<LabelOnce>();

        _bench.Step();
        var label = Assert.Single(_bench.Drawn.Overlay);
        Assert.Equal(("   60 FPS", DrawKind.Text, new Color(0f, 1f, 0f)), (label.Text, label.Kind, label.Tint));
        Assert.Equal(new System.Numerics.Vector2(1280f, 14f), label.Size);
        Assert.Empty(_bench.Drawn.Ui);

        _bench.Step();
        Assert.Empty(_bench.Drawn.Overlay);
        Assert.Equal(1, shower.Drawn);
    }

    private sealed class LabelOnce : Component
    {
        public int Drawn { get; private set; }

        protected internal override void OnAfterFrame()
        {
            if (Drawn == 0)
            {
                Drawn++;
                // 720 / 50 is an integer division, so the height is 14 and not 14.4, which is what
                // the test expects as the label's size.
                OverlayLabel.Draw(new ScreenRectangle(0f, 0f, 1280f, 720 / 50), "   60 FPS", new Color(0f, 1f, 0f), 25f);
            }
        }
    }
}
