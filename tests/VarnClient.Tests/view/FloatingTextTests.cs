/*
 * Checks that FloatingText.Create copies a template supplied by the script, shows a number on it
 * and, where the template has a UiRect, animates the copy and destroys it. The template reaches
 * the code through the script function Main.GetFloatingTextPrefab, which returns the global
 * Prefab. Tests therefore create the object first, assign the global by a scene lookup and only
 * then call Create. A test that leaves the global unset covers the case of no template.
 */
using System.Numerics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using VarnClient.HUD;

namespace VarnClient.Tests.View;

public sealed class FloatingTextTests
{
    /// <summary>
    /// Prefab is read when the function is called, not when it is defined, so a test may set it
    /// after the host has started.
    /// </summary>
    private const string Main = """
        Main = {}
        function Main.GetFloatingTextPrefab() return Prefab end
        """;

    [Fact]
    public void ADamageOfZeroStillPopsUpRisesAndGoesInHalfASecond()
    {
        using var host = new ScriptHost(Main).Start();
        var prefab = Prefab(host, withRect: true);
        host.Run("Prefab = SceneObject.Find('/FloatingText')");
        var battle = host.Create("BattleScene");
        // Moved off the origin so the test can tell a world position from a local one: the number
        // ends up at y = 0, one above the -1 asked for, with nothing of the parent's -2 added.
        battle.Position = new Vector3(0f, -2f, 0f);

        var text = FloatingText.Create(battle, new Vector3(1f, -1f, 0f), 0)!;
        var node = text.Owner;
        var placed = (node.Parent, node.Position, node.LocalScale);
        var rect = node.GetComponent<UiRect>()!;
        host.Scene.Step(10);
        // Read while the node still lives; after 27 steps in all it is destroyed.
        var swing = rect.Position.Y;
        host.Scene.Step(10);
        var risen = rect.Position.Y;
        host.Scene.Step(7);

        Assert.Equal("0", text.textMesh!.Text);
        Assert.Equal((battle, new Vector3(1f, 0f, 0f), Vector3.One), placed);
        Assert.True(swing < 0f, "the number first swings back, then rises");
        Assert.InRange(risen, 0.5f, 3f);
        Assert.True(node.IsDestroyed);
        // Only the copy is destroyed, so the template can serve the next number.
        Assert.False(prefab.IsDestroyed);
    }

    [Fact]
    public void ATemplateWithoutARectangleShowsItsNumberAndStays()
    {
        using var host = new ScriptHost(Main).Start();
        Prefab(host, withRect: false);
        host.Run("Prefab = SceneObject.Find('/FloatingText')");

        var text = FloatingText.Create(host.Create("BattleScene"), Vector3.Zero, -35)!;
        // More than twice the 27 steps after which a number with a rectangle is gone.
        host.Scene.Step(60);

        Assert.Equal("-35", text.textMesh!.Text);
        Assert.False(text.Owner.IsDestroyed);
    }

    [Fact]
    public void WithoutATemplateNothingPopsUp()
    {
        using var host = new ScriptHost(Main).Start();
        var roots = host.Scene.Host.Scene.Roots.Count;

        Assert.Null(FloatingText.Create(null, Vector3.Zero, 12));
        // An unchanged root count shows that no stray object was left behind, which would sit at
        // the root because the parent is null.
        Assert.Equal(roots, host.Scene.Host.Scene.Roots.Count);
    }

    private static SceneObject Prefab(ScriptHost host, bool withRect)
    {
        // The name has to match the '/FloatingText' path by which the scripts find the template.
        var prefab = host.Create("FloatingText");
        if (withRect)
        {
            prefab.AddComponent<UiRect>();
        }

        // The text child is made before the FloatingText component is added, so it is there
        // whenever the component looks for it.
        host.Scene.Host.Scene.Create("Text", prefab).AddComponent<UiText>();
        prefab.AddComponent<FloatingText>();
        return prefab;
    }
}
