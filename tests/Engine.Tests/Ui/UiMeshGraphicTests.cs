/*
 * Checks how a custom mesh graphic's quad becomes a draw command, and how often its mesh is built.
 * The nested Stars graphic adds one quad and counts its builds, while the test runs frames and
 * reads the recorded commands.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Ui;

public sealed class UiMeshGraphicTests : IDisposable
{
    private readonly UiBench _bench = new();

    public void Dispose() => _bench.Dispose();

    [Fact]
    public void QuadsArePlacedFromThePivotTurnedAndCutFromTheTextureAndRebuiltOnlyWhenAsked()
    {
        var node = _bench.Element("Stars", _bench.Canvas(), 100f, 100f, 200f, 100f);
        var graphic = node.AddComponent<Stars>();
        graphic.Texture = new Texture("sheet", 4, 2, new byte[4 * 2 * 4]);
        graphic.Color = new Color(1f, 1f, 1f, 0.5f);

        _bench.Step(3);
        // The copy keeps the quads of the third frame whatever the next Step does to the recorded
        // list.
        var first = _bench.Drawn.Ui.ToList();
        graphic.SetVerticesDirty();
        _bench.Step();

        var quad = Assert.Single(first);

        // The pivot is the rectangle's bottom-left corner, (100, 200) on the screen; y up in the mesh is y down there.
        Assert.Equal(new Vector2(100f + 10f, 200f - 20f), quad.Position);
        // The mesh was given (4, 2), which are half sizes.
        Assert.Equal(new Vector2(8f, 4f), quad.Size);
        Assert.Equal(-90f, quad.RotationDegrees, 3);
        // Texture coordinates have y up, so 0.5 to 1 in both directions is the top-right quarter
        // of the 4 by 2 sheet.
        Assert.Equal(new PixelRect(2, 0, 2, 1), quad.Source);
        // The quad's red is multiplied by the graphic's colour, which halves its alpha.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), quad.Tint);
        // Three frames share one build; SetVerticesDirty causes the second.
        Assert.Equal(2, graphic.Builds);
    }

    private sealed class Stars : UiMeshGraphic
    {
        public Texture? Texture { get; set; }

        public int Builds { get; private set; }

        protected override Texture? MeshTexture => Texture;

        protected override void OnPopulateMesh(UiMesh mesh)
        {
            Builds++;
            mesh.AddQuad(new Vector2(10f, 20f), new Vector2(4f, 2f), MathF.PI / 2f, new Vector4(0.5f, 0.5f, 1f, 1f), Color.Red);
        }
    }
}
