using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Tweening;
using Morrowfenwick.Engine.Ui;
using VarnClient.Utility;

namespace VarnClient.HUD;

/// <summary>
/// A damage number that pops up over a combatant, rises and goes: a copy of the template the scripts give, its number
/// in the text "Text", its rectangle tweened up to 3 units in half a second with a back-swing before it leaves.
/// </summary>
public sealed class FloatingText : GameBehaviour
{
    public const string TextPath = "Text";
    public const float RiseTo = 3f;
    public const float Seconds = 0.5f;

    [JsonIgnore]
    public UiText? textMesh { get; private set; }

    /// <summary>Pops the number up at a point one unit above <paramref name="pos"/>, under <paramref name="parent"/>; nothing without a template.</summary>
    public static FloatingText? Create(SceneObject? parent, Vector3 pos, int amount)
    {
        var prefab = Util.GetFloatingTextPrefab();
        if (prefab is null)
        {
            return null;
        }

        var copy = prefab.Instantiate();
        copy.Position = pos + new Vector3(0f, 1f, 0f);
        copy.LocalAngle = 0f;
        copy.SetParent(parent, keepWorldPlacement: true);
        copy.LocalScale = Vector3.One;
        var text = copy.GetOrAddComponent<FloatingText>();
        text.Setup(amount);
        return text;
    }

    /// <summary>Shows the number and starts the rise; a template without a rectangle shows it and stays.</summary>
    public void Setup(int damageAmount)
    {
        textMesh ??= FindText();
        if (textMesh is not null)
        {
            textMesh.Text = damageAmount.ToString(CultureInfo.InvariantCulture);
        }

        if (GetComponent<UiRect>() is not { } rect)
        {
            return;
        }

        var node = Owner;
        Host.Tweens.To(() => rect.Position.Y, y => rect.Position = rect.Position with { Y = y }, RiseTo, Seconds)
            .SetEase(Ease.InBack)
            .LinkTo(node)
            .OnComplete(() => node.Destroy());
    }

    protected override void OnAwake() => textMesh ??= FindText();

    private UiText? FindText() => Owner.Find(TextPath)?.GetComponent<UiText>();
}
