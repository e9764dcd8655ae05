/*
 * Fills the given ComponentRegistry with UI component types through one chain of Register calls,
 * each made on what the previous one returned. A component type left out of the chain is not
 * registered here.
 */
using Morrowfenwick.Engine.Templates;

namespace Morrowfenwick.Engine.Ui;

/// <summary>The UI components that templates may name.</summary>
internal static class UiComponentTypes
{
    public static void RegisterAll(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry
            .Register<Canvas>()
            .Register<UiRect>()
            .Register<UiImage>()
            .Register<UiText>()
            .Register<UiGroup>()
            .Register<UiButton>()
            .Register<UiToggle>()
            .Register<UiToggleGroup>()
            .Register<UiSlider>()
            .Register<UiList>()
            .Register<UiTextInput>();
    }
}
