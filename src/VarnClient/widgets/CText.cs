using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.Component;

/// <summary>A UI text with an id of its own, by which texts of a screen are found (to translate them, say).</summary>
public sealed class CText : GameBehaviour
{
    public string guid { get; set; } = string.Empty;

    /// <summary>The text on the same object.</summary>
    [JsonIgnore]
    public UiText? Text => GetComponent<UiText>();
}
