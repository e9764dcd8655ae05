using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.Component;

/// <summary>
/// One variable of a template: a name, the kind of widget, and the widget in the value field of that kind (only
/// that field is meant to be set). Templates store the value by object reference, <c>{"object": "Panel/#btn_Close"}</c>.
/// </summary>
public sealed class VarData
{
#pragma warning disable IDE1006 // the documented names
    public string name { get; set; } = string.Empty;

    public VarType type { get; set; }

    /// <summary>Set together with <see cref="type"/>.</summary>
    public VarType lastType { get; set; }

    public SceneObject? objValue { get; set; }

    /// <summary>The object as a node of the tree; our scene objects are their own nodes.</summary>
    public SceneObject? tranValue { get; set; }

    public UiImage? imgValue { get; set; }

    public UiText? txtValue { get; set; }

    public UiButton? btnValue { get; set; }

    public UiTextInput? inputValue { get; set; }

    public UiToggle? toggleValue { get; set; }

    public UiSlider? sliderValue { get; set; }

    public CMultiProgressBar? multiProgreValue { get; set; }
#pragma warning restore IDE1006

    /// <summary>The value field of its own <see cref="type"/>; null for a type outside 0 to 8.</summary>
    public object? GetValue() => GetValue(type);

    /// <summary>
    /// Clears the value field of its current type, then takes the name, the type (also as <see cref="lastType"/>)
    /// and the value field of <paramref name="newData"/>'s type from it.
    /// </summary>
    public void Set(VarData newData)
    {
        ArgumentNullException.ThrowIfNull(newData);
        SetValue(type, null);
        name = newData.name;
        type = newData.type;
        lastType = newData.type;
        SetValue(newData.type, newData.GetValue(newData.type));
    }

    /// <summary>The value field of a kind, whatever this variable's own kind is; null for a kind outside 0 to 8.</summary>
    internal object? GetValue(VarType kind) => kind switch
    {
        VarType.SceneObject => objValue,
        VarType.SceneNode => tranValue,
        VarType.Image => imgValue,
        VarType.Text => txtValue,
        VarType.Button => btnValue,
        VarType.InputField => inputValue,
        VarType.Toggle => toggleValue,
        VarType.Slider => sliderValue,
        VarType.CMultiProgressBar => multiProgreValue,
        _ => null,
    };

    private void SetValue(VarType kind, object? value)
    {
        switch (kind)
        {
            case VarType.SceneObject:
                objValue = (SceneObject?)value;
                break;
            case VarType.SceneNode:
                tranValue = (SceneObject?)value;
                break;
            case VarType.Image:
                imgValue = (UiImage?)value;
                break;
            case VarType.Text:
                txtValue = (UiText?)value;
                break;
            case VarType.Button:
                btnValue = (UiButton?)value;
                break;
            case VarType.InputField:
                inputValue = (UiTextInput?)value;
                break;
            case VarType.Toggle:
                toggleValue = (UiToggle?)value;
                break;
            case VarType.Slider:
                sliderValue = (UiSlider?)value;
                break;
            case VarType.CMultiProgressBar:
                multiProgreValue = (CMultiProgressBar?)value;
                break;
        }
    }
}
