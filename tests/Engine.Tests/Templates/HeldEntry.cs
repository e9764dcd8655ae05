using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Templates;

/// <summary>A record of settings inside a list, holding a component.</summary>
public sealed class HeldEntry
{
    public string Name { get; set; } = string.Empty;

    public UiButton? Button { get; set; }
}
