using System.Collections;
using System.Text.Json.Serialization.Metadata;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// A place in a component's settings that holds a scene object or a component: a setting of its own
/// (<c>canvas</c>), or one inside a list or a record of settings (<c>varData[2].btnValue</c>). A template file
/// names the object by path; the object is found when the template is read and set when it is built.
/// </summary>
public sealed class ObjectSetting
{
    private readonly IReadOnlyList<Step> _steps;

    internal ObjectSetting(string field, Type targetType, IReadOnlyList<Step> steps, ObjectReference? reference)
    {
        Field = field;
        TargetType = targetType;
        _steps = steps;
        Reference = reference;
    }

    /// <summary>Where the setting is, as messages name it: "canvas", "varData[2].btnValue".</summary>
    public string Field { get; }

    /// <summary><see cref="SceneObject"/>, or the type of component the named object must carry.</summary>
    public Type TargetType { get; }

    /// <summary>The path a template file gave; null for a copy of a live object.</summary>
    public ObjectReference? Reference { get; }

    /// <summary>The object of the template it names, found when the template was read or captured.</summary>
    internal ObjectTemplate? TargetNode { get; set; }

    /// <summary>For a copy of a live object: which of the target's components it held; otherwise the first of the type.</summary>
    internal int ComponentIndex { get; init; } = -1;

    /// <summary>For a copy of a live object whose setting held something outside the copied tree: that, shared as it is.</summary>
    internal object? OutsideTarget { get; set; }

    /// <summary>Sets the value at this setting's place in a built component.</summary>
    internal void Apply(Component component, object? value)
    {
        object? container = component;
        for (var i = 0; i < _steps.Count - 1 && container is not null; i++)
        {
            container = _steps[i].Get(container);
        }

        if (container is not null)
        {
            _steps[^1].Set(container, value);
        }
    }

    /// <summary>One step into the settings: a property of a record, or an element of a list.</summary>
    internal readonly record struct Step(JsonPropertyInfo? Property, int Index)
    {
        public object? Get(object container) =>
            Property is not null ? Property.Get!(container) : ((IList)container)[Index];

        public void Set(object container, object? value)
        {
            if (Property is not null)
            {
                Property.Set!(container, value);
            }
            else
            {
                ((IList)container)[Index] = value;
            }
        }
    }
}
