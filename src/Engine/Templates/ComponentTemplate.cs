using System.Text.Json;

namespace Morrowfenwick.Engine.Templates;

/// <summary>A component of a template: its registered type name and its settings.</summary>
public sealed record ComponentTemplate(string TypeName, Type Type, JsonElement Settings);
