/*
 * Checks the name, colours and fill of the HUD above a character. Hud builds the small tree of
 * children that HUDObject works on, and the tests call InitHud or SetHealthBarValue and read the
 * result straight from the widgets, with no frame in between. The kind of NPC decides the colours:
 * an enemy turns both name and bar red, while a hero changes only the name.
 */
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using VarnClient.Data;
using VarnClient.HUD;
using VarnClient.Logic;

namespace VarnClient.Tests.View;

public sealed class HUDObjectTests : IDisposable
{
    /// <summary>
    /// Neither the enemy's red nor the hero's gold, so a bar that was recoloured cannot be mistaken
    /// for one left alone.
    /// </summary>
    private static readonly Color TemplateBar = new(0.2f, 0.9f, 0.3f);

    private readonly ClientScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void AnEnemysNameAndBarAreRed()
    {
        var (hud, name, bar) = Hud();

        hud.InitHud("史莱姆", NpcType.Enemy);

        Assert.Equal("史莱姆", name.Text);
        Assert.Equal(new Color(1f, 0f, 0f), name.Color);
        Assert.Equal(new Color(1f, 0f, 0f), bar.Color);
    }

    [Fact]
    public void AHerosNameIsGoldAndItsBarKeepsTheTemplatesColour()
    {
        var (hud, name, bar) = Hud();

        hud.InitHud("艾登", NpcType.Hero);

        Assert.Equal(new Color(1f, 227f / 255f, 0f), name.Color);
        Assert.Equal(TemplateBar, bar.Color);
    }

    [Fact]
    public void TheBarFillsToTheShareGiven()
    {
        var (hud, _, bar) = Hud();
        hud.InitHud("艾登", NpcType.Hero);

        hud.SetHealthBarValue(0.25f);

        Assert.Equal(0.25f, bar.FillAmount);
    }

    [Fact]
    public void AHudWithoutItsChildrenStillTakesItsCalls()
    {
        // With no children both widget fields stay null, and the calls below must pass over them
        // without throwing.
        var hud = _scene.Host.Scene.Create("Hud").AddComponent<HUDObject>();

        hud.InitHud("艾登", NpcType.Enemy);
        hud.SetHealthBarValue(0.5f);

        Assert.Null(hud.nameText);
        Assert.Null(hud.heathBar);
    }

    private (HUDObject Hud, UiText Name, UiImage Bar) Hud()
    {
        var root = _scene.Host.Scene.Create("Hud");
        var name = _scene.Host.Scene.Create("NameText", root).AddComponent<UiText>();
        // The names and the nesting of the bar under HealthBar are part of the setup: HUDObject is
        // handed no references and has to find its widgets in this tree.
        var bar = _scene.Host.Scene.Create("Fill Area", _scene.Host.Scene.Create("HealthBar", root)).AddComponent<UiImage>();
        bar.Color = TemplateBar;
        // HUDObject is added last, when the children exist and the bar already has its template
        // colour.
        return (root.AddComponent<HUDObject>(), name, bar);
    }
}
