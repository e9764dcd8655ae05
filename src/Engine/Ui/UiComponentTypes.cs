using Morrowfenwick.Engine.Templates;

namespace Morrowfenwick.Engine.Ui;

/// <summary>The UI components that templates may name.</summary>
internal static class UiComponentTypes
{
    public static void RegisterAll(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
    }
}
