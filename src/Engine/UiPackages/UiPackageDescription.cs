namespace Morrowfenwick.Engine.UiPackages;

/// <summary>What a package's description says: its name and its components, checked whole.</summary>
public sealed record UiPackageDescription
{
    public required string Name { get; init; }

    /// <summary>The components by name, in the order the description lists them.</summary>
    public required IReadOnlyList<UiComponentDescription> Components { get; init; }

    /// <summary>Where the description was read from, for messages.</summary>
    public string Source { get; init; } = "(memory)";

    /// <summary>Every sprite the components name, each once, in the order first named.</summary>
    public IEnumerable<string> SpriteNames => Elements().SelectMany(static e => new[] { e.Sprite, e.PressedSprite })
        .OfType<string>().Distinct(StringComparer.Ordinal);

    /// <summary>Every font the components name, each once.</summary>
    public IEnumerable<string> FontNames => Elements().Select(static e => e.Font).OfType<string>().Distinct(StringComparer.Ordinal);

    public UiComponentDescription? Find(string componentName) =>
        Components.FirstOrDefault(c => string.Equals(c.Name, componentName, StringComparison.Ordinal));

    private IEnumerable<UiElementDescription> Elements()
    {
        var pending = new Stack<UiElementDescription>(Components.SelectMany(static c => c.Elements).Reverse());
        while (pending.TryPop(out var element))
        {
            yield return element;
            for (var i = element.Children.Count - 1; i >= 0; i--)
            {
                pending.Push(element.Children[i]);
            }
        }
    }
}
