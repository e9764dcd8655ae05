namespace Morrowfenwick.Engine.Rendering;

/// <summary>How a quad's colour meets what is drawn under it.</summary>
public enum BlendMode
{
    /// <summary>Covers what is under it by its alpha.</summary>
    Alpha,

    /// <summary>Adds its colour, times its alpha, to what is under it: glows, sparks, light.</summary>
    Additive,
}
