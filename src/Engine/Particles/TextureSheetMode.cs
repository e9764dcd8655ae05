namespace Morrowfenwick.Engine.Particles;

/// <summary>Which tiles of a texture sheet a particle runs through over its life.</summary>
public enum TextureSheetMode
{
    /// <summary>Every tile, row after row.</summary>
    WholeSheet,

    /// <summary>The tiles of one row.</summary>
    SingleRow,
}
