namespace Morrowfenwick.Engine.Templates;

/// <summary>A scene: a name and its root objects.</summary>
public sealed record SceneTemplate(string Name, IReadOnlyList<ObjectTemplate> Roots);
