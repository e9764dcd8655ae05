using System.Text.Json;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// A component of a template: its registered type name, its settings, and apart from them the settings that
/// name assets, which are looked up when the template is built, and those that name objects of the template,
/// which are set when it is built.
/// </summary>
public sealed record ComponentTemplate(string TypeName, Type Type, JsonElement Settings)
{
    public IReadOnlyList<AssetSetting> Assets { get; init; } = [];

    public IReadOnlyList<ObjectSetting> Objects { get; init; } = [];
}
