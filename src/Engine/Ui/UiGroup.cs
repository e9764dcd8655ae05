using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// Settings for a whole subtree: an alpha that multiplies the alpha of everything drawn below, whether
/// its controls react, and whether its raycast targets take pointer hits. Nested groups multiply.
/// </summary>
/// <remarks>An alpha of 0 hides the subtree but still blocks the pointer unless <see cref="BlocksPointer"/> is off.</remarks>
public sealed class UiGroup : Component
{
    private float _alpha = 1f;

    /// <summary>From 0 to 1; clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksPointer { get; set; } = true;

    /// <summary>False when a live group on the object or an ancestor is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        for (var current = node; current is not null; current = current.Parent)
        {
            if (current.GetComponent<UiGroup>() is { IsActiveAndEnabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }
}
