using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;
using VarnClient.Data;
using VarnClient.Logic;

namespace VarnClient.HUD;

/// <summary>
/// The name and health bar over a combatant, on a head-up display object that the scripts make for it: the name in
/// the text "NameText", the fill of the bar in the image "HealthBar/Fill Area". Either may be missing.
/// </summary>
public sealed class HUDObject : GameBehaviour
{
    /// <summary>Heroes' names are gold.</summary>
    public static readonly Color HeroColor = FromBytes(255, 227, 0, 255);

    /// <summary>Enemies' names and bars are red.</summary>
    public static readonly Color EnemyColor = FromBytes(255, 0, 0, 255);

    public const string NameTextPath = "NameText";
    public const string HealthBarPath = "HealthBar/Fill Area";

    [JsonIgnore]
    public UiText? nameText { get; private set; }

    [JsonIgnore]
    public UiImage? heathBar { get; private set; }

    /// <summary>Writes the name in the side's colour; an enemy's bar takes the colour too, a hero's keeps the template's.</summary>
    public void InitHud(string nick, NpcType type)
    {
        var color = type != NpcType.Hero ? EnemyColor : HeroColor;
        nameText = Owner.Find(NameTextPath)?.GetComponent<UiText>();
        if (nameText is not null)
        {
            nameText.Text = nick ?? string.Empty;
            nameText.Color = color;
        }

        heathBar = Owner.Find(HealthBarPath)?.GetComponent<UiImage>();
        if (heathBar is not null && type == NpcType.Enemy)
        {
            heathBar.Color = color;
        }
    }

    /// <summary>Fills the bar to the share given, normally from 0 to 1.</summary>
    public void SetHealthBarValue(float value)
    {
        if (heathBar is not null)
        {
            heathBar.FillAmount = value;
        }
    }

    private static Color FromBytes(byte r, byte g, byte b, byte a) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
