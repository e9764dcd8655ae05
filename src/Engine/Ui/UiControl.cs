using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Ui;

/// <summary>A UI element the player works: it reacts only while live, interactable, and under no group that forbids it.</summary>
public abstract class UiControl : Component
{
    public bool Interactable { get; set; } = true;

    [JsonIgnore]
    public bool IsInteractable => Interactable && IsActiveAndEnabled && !Owner.IsDestroying && UiGroup.AllowsInteraction(Owner);
}
