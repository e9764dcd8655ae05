using System.Numerics;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// A tree of scene objects with their components and settings, read from JSON and checked whole.
/// Instantiating it makes new objects with fresh copies of every setting.
/// </summary>
public sealed class ObjectTemplate
{
    public required string Name { get; init; }

    public string Tag { get; init; } = Scene.Tags.Untagged;

    public int Layer { get; init; }

    public bool Active { get; init; } = true;

    public bool KeepAlive { get; init; }

    public Vector3 Position { get; init; }

    /// <summary>The turn about z in degrees, counter-clockwise.</summary>
    public float Angle { get; init; }

    public Vector3 Scale { get; init; } = Vector3.One;

    public IReadOnlyList<ComponentTemplate> Components { get; init; } = [];

    public IReadOnlyList<ObjectTemplate> Children { get; init; } = [];

    /// <summary>The file or resource path the template was read from, for error messages.</summary>
    public string Source { get; init; } = "(memory)";
}
