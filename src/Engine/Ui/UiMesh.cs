using System.Numerics;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// The quads a mesh graphic is made of, rebuilt when the graphic asks: each a rectangle of the graphic's texture
/// placed in reference units from its rectangle's pivot (y up), turned, and tinted.
/// </summary>
public sealed class UiMesh
{
    private readonly List<UiMeshQuad> _quads = [];

    public int QuadCount => _quads.Count;

    public IReadOnlyList<UiMeshQuad> Quads => _quads;

    public void Clear() => _quads.Clear();

    /// <summary>
    /// Adds a rectangle of <paramref name="halfSize"/> on each side of <paramref name="center"/>, turned
    /// counter-clockwise by <paramref name="turnRadians"/>, showing the texture's share rectangle
    /// <paramref name="uv"/> (x, y bottom-left; z, w top-right; v up).
    /// </summary>
    public void AddQuad(Vector2 center, Vector2 halfSize, float turnRadians, Vector4 uv, Color color) =>
        _quads.Add(new UiMeshQuad(center, halfSize, turnRadians, uv, color));
}
