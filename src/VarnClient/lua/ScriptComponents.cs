using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.LuaBinding;
using VarnClient.Behaviour;
using VarnClient.Component;
using EngineComponent = Morrowfenwick.Engine.Scene.Component;

namespace VarnClient.Manager;

/// <summary>
/// The component types scripts may look up and add by name ("UiButton"), each listed with its own typed
/// look-up and constructor; a name not listed here is a script error.
/// </summary>
internal static class ScriptComponents
{
    private static readonly Dictionary<string, Kind> Kinds = new(StringComparer.Ordinal)
    {
        ["Canvas"] = Of<Canvas>(),
        ["UiRect"] = Of<UiRect>(),
        ["UiImage"] = Of<UiImage>(),
        ["UiText"] = Of<UiText>(),
        ["UiGroup"] = Of<UiGroup>(),
        ["UiButton"] = Of<UiButton>(),
        ["UiToggle"] = Of<UiToggle>(),
        ["UiSlider"] = Of<UiSlider>(),
        ["UiTextInput"] = Of<UiTextInput>(),
        ["UiList"] = Of<UiList>(),
        ["Camera"] = Of<Camera>(),
        ["SpriteRenderer"] = Of<SpriteRenderer>(),
        ["LuaBehaviour"] = Of<LuaBehaviour>(),
        ["CLuaComponent"] = Of<CLuaComponent>(),
        ["CLuaAnimator"] = Of<CLuaAnimator>(),
        ["CMultiProgressBar"] = Of<CMultiProgressBar>(),
        ["CObjectFollow"] = Of<CObjectFollow>(),
    };

    /// <summary>The first live component of the named type on the object, or null.</summary>
    public static EngineComponent? Get(SceneObject node, string typeName, int position) => KindOf(typeName, position).Get(node);

    public static EngineComponent Add(SceneObject node, string typeName, int position) => KindOf(typeName, position).Add(node);

    private static Kind KindOf(string typeName, int position) =>
        Kinds.TryGetValue(typeName, out var kind)
            ? kind
            : throw new LuaArgumentException(position, $"no component type '{typeName}' is published to scripts");

    private static Kind Of<T>()
        where T : EngineComponent, new() => new(node => node.GetComponent<T>(), node => node.AddComponent<T>());

    private sealed record Kind(Func<SceneObject, EngineComponent?> Get, Func<SceneObject, EngineComponent> Add);
}
