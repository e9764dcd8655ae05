using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.Component;

/// <summary>
/// An alpha for a whole subtree, given to every UI visual in it by hand, and whether the subtree's background image
/// takes pointer hits. A change of either setting is applied in the next frame.
/// </summary>
public sealed class CCanvasAlpha : GameBehaviour
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;
    private UiImage? _background;

    /// <summary>The alpha wanted, from 0 to 1.</summary>
    public float alpha { get; set; } = 1f;

    /// <summary>Whether the background image on the same object takes pointer hits.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>The alpha last applied.</summary>
    [JsonIgnore]
    public float Alpha => _alpha;

    protected override void OnAwake() => _background = GetComponent<UiImage>();

    protected override void OnStart()
    {
        Apply(alpha);
        _blocksRaycasts = blocksRaycasts;
        if (_background is not null)
        {
            _background.RaycastTarget = blocksRaycasts;
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Apply(alpha);
    }

    protected override void OnUpdate()
    {
        if (alpha != _alpha)
        {
            Apply(alpha);
        }

        if (blocksRaycasts != _blocksRaycasts)
        {
            _blocksRaycasts = blocksRaycasts;
            if (_background is not null)
            {
                _background.RaycastTarget = blocksRaycasts;
            }
        }
    }

    private void Apply(float value)
    {
        _alpha = value;
        foreach (var visual in Owner.GetComponentsInChildren<UiVisual>(includeInactive: true))
        {
            visual.Alpha = value;
        }
    }
}
