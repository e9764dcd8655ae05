using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Tiles;

/// <summary>
/// A grid of cells on its object's placement, each cell empty or showing a <see cref="Tile"/>. Cell (x, y) covers
/// the rectangle from (x, y) × <see cref="CellSize"/> to one cell further, in the object's own space; the cameras
/// draw every tile they see, in order of sorting layer and order among the sprites.
/// </summary>
/// <remarks>Tiles are placed by code (or scripts) with <see cref="SetTile"/>; a template holds the grid's shape and look.</remarks>
public sealed class TileMap : Component, IWorldDrawable
{
    private readonly Dictionary<Cell, Tile> _tiles = [];
    private Vector2 _cellSize = Vector2.One;
    private long _order;

    /// <summary>The size of a cell in the object's own units; both sides above zero.</summary>
    public Vector2 CellSize
    {
        get => _cellSize;
        set => _cellSize = value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Both sides of a cell must be positive numbers.");
    }

    /// <summary>The point of a cell that <see cref="CellToWorld"/> gives, from (0, 0) at its bottom-left to (1, 1) at its top-right.</summary>
    public Vector2 TileAnchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>A multiplier on every tile's colour.</summary>
    public Color Color { get; set; } = Color.White;

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    [JsonIgnore]
    public int TileCount => _tiles.Count;

    /// <summary>The cells that hold a tile, in no particular order.</summary>
    [JsonIgnore]
    public IReadOnlyCollection<Cell> Cells => _tiles.Keys;

    long IWorldDrawable.EnableOrder => _order;

    /// <summary>Puts a tile in a cell, or empties the cell with null.</summary>
    public void SetTile(Cell cell, Tile? tile)
    {
        if (tile is null)
        {
            _tiles.Remove(cell);
        }
        else
        {
            _tiles[cell] = tile;
        }
    }

    public Tile? GetTile(Cell cell) => _tiles.GetValueOrDefault(cell);

    public bool HasTile(Cell cell) => _tiles.ContainsKey(cell);

    public void ClearAllTiles() => _tiles.Clear();

    /// <summary>The world position of a cell's anchor point; the cell's z becomes the local z.</summary>
    public Vector3 CellToWorld(Cell cell) =>
        Owner.TransformPoint(new Vector3((cell.X + TileAnchor.X) * _cellSize.X, (cell.Y + TileAnchor.Y) * _cellSize.Y, cell.Z));

    /// <summary>The cell that holds a world point (z is taken as it lies in the object's space, rounded).</summary>
    public Cell WorldToCell(Vector3 world)
    {
        var local = Owner.InverseTransformPoint(world);
        return new Cell((int)MathF.Floor(local.X / _cellSize.X), (int)MathF.Floor(local.Y / _cellSize.Y), (int)MathF.Round(local.Z));
    }

    void IWorldDrawable.Emit(in WorldView view, List<DrawCommand> into)
    {
        if (_tiles.Count == 0)
        {
            return;
        }

        var scale = Owner.LossyScale;
        var size = _cellSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var pixels = size * view.PixelsPerUnit;
        var angle = -Owner.Angle;
        foreach (var (cell, tile) in _tiles)
        {
            var center = Owner.TransformPoint(new Vector3((cell.X + 0.5f) * _cellSize.X, (cell.Y + 0.5f) * _cellSize.Y, cell.Z));
            if (!view.Sees(new Vector2(center.X, center.Y), size))
            {
                continue;
            }

            into.Add(new DrawCommand
            {
                Kind = DrawKind.Quad,
                Position = view.ToScreen(center),
                Size = pixels,
                Origin = new Vector2(0.5f, 0.5f),
                RotationDegrees = angle,
                Tint = Color * tile.Color,
                Texture = tile.Sprite?.Texture,
                Source = tile.Sprite?.Region ?? default,
                Fill = 1f,
            });
        }
    }

    protected internal override void OnEnabled() => _order = Host.Renderer.AddDrawable(this);

    protected internal override void OnDisabled() => Host.Renderer.RemoveDrawable(this);
}
