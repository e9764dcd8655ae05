using System.Numerics;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// A UI visual whose picture is a mesh of quads that it builds itself: the base keeps the mesh and draws it in its
/// rectangle, from the pivot; the graphic fills it in <see cref="OnPopulateMesh"/> whenever it has asked for a
/// rebuild with <see cref="SetVerticesDirty"/>.
/// </summary>
public abstract class UiMeshGraphic : UiVisual
{
    private readonly UiMesh _mesh = new();
    private bool _dirty = true;

    /// <summary>How the quads meet what is drawn under them.</summary>
    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>The texture the quads show; none draws them in plain colour.</summary>
    protected abstract Texture? MeshTexture { get; }

    /// <summary>Asks for the mesh to be built again before it is next drawn.</summary>
    public void SetVerticesDirty() => _dirty = true;

    /// <summary>Fills the (emptied) mesh; called only while the object is active.</summary>
    protected abstract void OnPopulateMesh(UiMesh mesh);

    internal override void Emit(in UiNode node, List<DrawCommand> into)
    {
        if (_dirty)
        {
            _dirty = false;
            _mesh.Clear();
            OnPopulateMesh(_mesh);
        }

        var tint = DrawColor(node.Alpha);
        if (!(tint.A > 0f) || _mesh.QuadCount == 0)
        {
            return;
        }

        var pivot = GetComponent<UiRect>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        var rect = node.Rect;
        var origin = new Vector2(rect.X + (rect.Width * pivot.X), rect.Y + (rect.Height * (1f - pivot.Y)));
        var texture = MeshTexture;
        foreach (var quad in _mesh.Quads)
        {
            into.Add(new DrawCommand
            {
                Kind = DrawKind.Quad,
                Position = origin + (new Vector2(quad.Center.X, -quad.Center.Y) * node.Scale),
                Size = quad.HalfSize * (2f * node.Scale),
                Origin = new Vector2(0.5f, 0.5f),
                RotationDegrees = -quad.TurnRadians * (180f / MathF.PI),
                Tint = quad.Color * tint,
                Texture = texture,
                Source = texture is null ? default : SourceOf(texture, quad.Uv),
                Fill = 1f,
                Blend = Blend,
            });
        }
    }

    private static PixelRect SourceOf(Texture texture, Vector4 uv)
    {
        var x = (int)MathF.Round(uv.X * texture.Width);
        var y = (int)MathF.Round((1f - uv.W) * texture.Height);
        return new PixelRect(x, y, (int)MathF.Round(uv.Z * texture.Width) - x, (int)MathF.Round((1f - uv.Y) * texture.Height) - y);
    }
}
