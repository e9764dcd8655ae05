namespace Morrowfenwick.Engine.Tiles;

/// <summary>An integer cell of a grid: x to the right, y up, z a layer that moves along unchanged.</summary>
public readonly record struct Cell(int X, int Y, int Z = 0)
{
    public static Cell operator +(Cell a, Cell b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    /// <summary>"(x, y, z)", as logs and debug views print cells.</summary>
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({X}, {Y}, {Z})");
}
