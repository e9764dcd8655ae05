using System.Collections.Frozen;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using VarnClient.Manager;

namespace VarnClient.Component;

/// <summary>
/// The variables of a template: a named list of the widgets inside it, kept on the template's root so that a script
/// reaches a text or a button without walking the tree. <see cref="AutoBind"/> fills the list by a naming rule: every
/// object of the subtree whose name starts with "#" is bound under the rest of its name, and the part of that name
/// before the first "_" says which kind of widget it holds ("#btn_Close" is the button variable "btn_Close").
/// </summary>
/// <remarks>
/// The list is stored with the template: each value names its object by path (<c>{"object": "Panel/#btn_Close"}</c>),
/// set when the template is built. <see cref="AutoBind"/> never removes a variable; one whose object was renamed or
/// deleted stays until the list is written anew.
/// </remarks>
public sealed class CPrefabVar : GameBehaviour
{
    private const char BindMark = '#';

    private static readonly string[] FieldNames =
        ["objValue", "tranValue", "txtValue", "imgValue", "btnValue", "inputValue", "toggleValue", "sliderValue", "multiProgreValue"];

    private List<VarData> _varData = [];
    private Dictionary<VarType, string>? _varKeys;

    /// <summary>
    /// The factories of the naming rule, by name prefix: "obj" and "tran" always give a variable; the others only for
    /// an object that carries a widget of their kind. Shared by every instance; it never changes.
    /// </summary>
    public static IReadOnlyDictionary<string, Func<SceneObject, VarData?>> AutoBindDict { get; } =
        new Dictionary<string, Func<SceneObject, VarData?>>(StringComparer.Ordinal)
        {
            ["obj"] = static node => new VarData { type = VarType.SceneObject, lastType = VarType.SceneObject, objValue = node },
            ["tran"] = static node => new VarData { type = VarType.SceneNode, lastType = VarType.SceneNode, tranValue = node },
            ["img"] = static node => Bound(node.GetComponent<UiImage>(), VarType.Image, static (d, v) => d.imgValue = v),
            ["txt"] = static node => Bound(node.GetComponent<UiText>(), VarType.Text, static (d, v) => d.txtValue = v),
            ["btn"] = static node => Bound(node.GetComponent<UiButton>(), VarType.Button, static (d, v) => d.btnValue = v),
            ["input"] = static node => Bound(node.GetComponent<UiTextInput>(), VarType.InputField, static (d, v) => d.inputValue = v),
            ["toggle"] = static node => Bound(node.GetComponent<UiToggle>(), VarType.Toggle, static (d, v) => d.toggleValue = v),
            ["slider"] = static node => Bound(node.GetComponent<UiSlider>(), VarType.Slider, static (d, v) => d.sliderValue = v),
            ["multiProgre"] = static node =>
                Bound(node.GetComponent<CMultiProgressBar>(), VarType.CMultiProgressBar, static (d, v) => d.multiProgreValue = v),
        }.ToFrozenDictionary(StringComparer.Ordinal);

#pragma warning disable IDE1006 // the documented names
    /// <summary>The variables in order; stored with the template, and read and replaced by the scripts.</summary>
    public List<VarData> varData
    {
        get => _varData;
        set => _varData = value ?? [];
    }

    /// <summary>
    /// The value field names: "objValue", "tranValue", "txtValue", "imgValue", "btnValue", "inputValue",
    /// "toggleValue", "sliderValue", "multiProgreValue" (the text before the image, unlike <see cref="VarType"/>).
    /// </summary>
    [JsonIgnore]
    public IReadOnlyList<string> varTypes => FieldNames;
#pragma warning restore IDE1006

    /// <summary>The value field name of a kind, or null for a value outside 0 to 8.</summary>
    public string? GetVarNameByType(VarType varType)
    {
        _varKeys ??= new Dictionary<VarType, string>
        {
            [VarType.SceneObject] = "objValue",
            [VarType.SceneNode] = "tranValue",
            [VarType.Image] = "imgValue",
            [VarType.Text] = "txtValue",
            [VarType.Button] = "btnValue",
            [VarType.InputField] = "inputValue",
            [VarType.Toggle] = "toggleValue",
            [VarType.Slider] = "sliderValue",
            [VarType.CMultiProgressBar] = "multiProgreValue",
        };
        return _varKeys.GetValueOrDefault(varType);
    }

    public VarData[] GetVarArray() => [.. _varData];

    /// <summary>
    /// The value field of <paramref name="varType"/> (not of the variable's own kind) of the first variable named
    /// <paramref name="varName"/>, when it holds a <typeparamref name="T"/>. A kind outside 0 to 8 passes on to later
    /// variables of the same name.
    /// </summary>
    public T? GetVar<T>(string varName, VarType varType)
        where T : class
    {
        foreach (var variable in _varData)
        {
            if (variable.name == varName && Enum.IsDefined(varType))
            {
                return variable.GetValue(varType) as T;
            }
        }

        return null;
    }

    /// <summary>
    /// Fills the list from the subtree, depth first, a parent before its children: a new name is appended; a name
    /// already bound keeps its place and takes the new value when that differs, which is logged.
    /// </summary>
    public void AutoBind() => Visit(Owner);

    private static VarData? Bound<T>(T? widget, VarType kind, Action<VarData, T> put)
        where T : class
    {
        if (widget is null)
        {
            return null;
        }

        var variable = new VarData { type = kind, lastType = kind };
        put(variable, widget);
        return variable;
    }

    private void Visit(SceneObject node)
    {
        if (node.Name.Length > 0 && node.Name[0] == BindMark)
        {
            Bind(node);
        }

        foreach (var child in node.Children)
        {
            Visit(child);
        }
    }

    private void Bind(SceneObject node)
    {
        var name = node.Name[1..];
        var split = name.IndexOf('_', StringComparison.Ordinal);
        var prefix = split < 0 ? name : name[..split];
        if (!AutoBindDict.TryGetValue(prefix, out var factory) || factory(node) is not { } made)
        {
            return;
        }

        made.name = name;
        var existing = _varData.Find(v => v.name == name);
        if (existing is null)
        {
            _varData.Add(made);
        }
        else if (!ReferenceEquals(existing.GetValue(), made.GetValue()))
        {
            existing.Set(made);
            EngineLuaLog.Instance.Info("Auto bind replace var! name: " + name);
        }
    }
}
