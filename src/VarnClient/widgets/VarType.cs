namespace VarnClient.Component;

/// <summary>The kind of widget a template variable holds, and so which value field of <see cref="VarData"/> is in use.</summary>
public enum VarType : byte
{
    /// <summary>The scene object itself (<c>objValue</c>, name prefix "obj").</summary>
    SceneObject = 0,

    /// <summary>The object as a node of the tree: placement, parent, children (<c>tranValue</c>, "tran").</summary>
    SceneNode = 1,

    /// <summary>Its UI image (<c>imgValue</c>, "img").</summary>
    Image = 2,

    /// <summary>Its UI text (<c>txtValue</c>, "txt").</summary>
    Text = 3,

    /// <summary>Its button (<c>btnValue</c>, "btn").</summary>
    Button = 4,

    /// <summary>Its text input (<c>inputValue</c>, "input").</summary>
    InputField = 5,

    /// <summary>Its toggle (<c>toggleValue</c>, "toggle").</summary>
    Toggle = 6,

    /// <summary>Its slider (<c>sliderValue</c>, "slider").</summary>
    Slider = 7,

    /// <summary>Its three-layer progress bar (<c>multiProgreValue</c>, "multiProgre").</summary>
    CMultiProgressBar = 8,
}
