namespace Morrowfenwick.Engine.Rendering;

/// <summary>What a <see cref="DrawCommand"/> draws.</summary>
public enum DrawKind
{
    /// <summary>A textured quad: a sprite, a UI image, or a plain quad with a solid texture.</summary>
    Quad,

    /// <summary>A line or block of text inside a rectangle.</summary>
    Text,
}
