namespace Morrowfenwick.Engine.UiPackages;

/// <summary>A screen or a part of one, as a package describes it: its designed size, how it sits in its parent, its elements.</summary>
public sealed record UiComponentDescription
{
    public required string Name { get; init; }

    public float Width { get; init; }

    public float Height { get; init; }

    /// <summary>Where the component sits in the object it is created under; <see cref="UiRelation.Stretch"/> covers it.</summary>
    public UiRelation Relation { get; init; } = UiRelation.Center;

    public IReadOnlyList<UiElementDescription> Elements { get; init; } = [];
}
