using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Tiles;

/// <summary>What a cell of a tile map shows: a sprite stretched over the cell, or a plain quad of its colour. Cells may share one tile.</summary>
public sealed class Tile
{
    public Tile(string name, Sprite? sprite = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Sprite = sprite;
    }

    /// <summary>A name for debugging and for the rules that read the map ("Wall", "Grass").</summary>
    public string Name { get; }

    public Sprite? Sprite { get; }

    /// <summary>A multiplier on the map's colour.</summary>
    public Color Color { get; init; } = Color.White;

    public override string ToString() => Name;
}
