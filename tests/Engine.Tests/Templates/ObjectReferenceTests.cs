/*
 * Checks how a template setting of the form { "object": path } turns into a live scene object or
 * component. Tests hand JSON to Read, which parses and checks it, and Build goes on to instantiate
 * the result into the scene of the host. Good references are then compared by identity with what
 * Find returns, while bad ones must raise a TemplateException at the reading step. The constructor
 * has to register ObjectHolder before any JSON that names it is read. Copies of live objects and
 * references between scene roots are covered too, and a property test feeds in random reference
 * text.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Templates;

public sealed class ObjectReferenceTests : IDisposable
{
    /// <summary>
    /// Reference paths start with the name of the root, and a leading slash makes no difference:
    /// "target" and "image" both lead to Icon, one as the object and one as its UiImage. Keep the
    /// exact spacing of the "target" value, because the property test replaces that text literally
    /// and a changed space would leave it testing the unmodified panel.
    /// </summary>
    private const string Panel = """
        {
          "name": "Panel",
          "components": [ {
            "type": "ObjectHolder", "count": 3,
            "target": { "object": "Panel/Body/Icon" },
            "image": { "object": "/Panel/Body/Icon" },
            "entries": [ { "name": "close", "button": { "object": "Panel/Close" } }, { "name": "none", "button": null } ],
            "rects": [ { "object": "Panel/Body" }, null, { "object": "Panel/Close" } ]
          } ],
          "children": [
            { "name": "Body", "components": [ { "type": "UiRect" } ],
              "children": [ { "name": "Icon", "components": [ { "type": "UiImage" } ] } ] },
            { "name": "Close", "components": [ { "type": "UiRect" }, { "type": "UiImage" }, { "type": "UiButton" } ] }
          ]
        }
        """;

    /// <summary>
    /// The host gets this source when it is built, yet files may be added later: the scene test
    /// adds its file just before loading it.
    /// </summary>
    private readonly MemoryResourceSource _files = new();
    private readonly EngineHost _host;

    public ObjectReferenceTests()
    {
        _host = new EngineHost(new EngineHostOptions { Resources = _files });
        // Makes the name "ObjectHolder" usable as a component "type"; without it the JSON here
        // would be refused for an unknown component instead of reaching the reference checks.
        _host.Components.Register<ObjectHolder>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SettingsNameObjectsAndComponentsOfTheirOwnTreeDirectlyAndInListsAndRecords()
    {
        var panel = Build(Panel);
        var holder = panel.GetComponent<ObjectHolder>()!;

        // Find takes a path relative to the object it is called on, so the root name is left out
        // here: "Body/Icon" against "Panel/Body/Icon" in the JSON.
        var icon = panel.Find("Body/Icon")!;
        var close = panel.Find("Close")!;
        Assert.Same(icon, holder.Target);
        Assert.Same(icon.GetComponent<UiImage>(), holder.Image);
        Assert.Equal(["close", "none"], holder.Entries.Select(e => e.Name));
        Assert.Same(close.GetComponent<UiButton>(), holder.Entries[0].Button);
        Assert.Null(holder.Entries[1].Button);
        // The null in the middle must keep its place; dropping it would shift the UiRect of Close
        // from index 2 to index 1.
        Assert.Equal([panel.Find("Body")!.GetComponent<UiRect>(), null, close.GetComponent<UiRect>()], holder.Rects);
        Assert.Equal(3, holder.Count);
    }

    [Fact]
    public void EachBuildOfATemplateHoldsItsOwnObjectsAndTheyAreSetBeforeAnyHookRuns()
    {
        // One template is read once and built twice, so references have to be resolved per build
        // and not stored in the template as live objects.
        var template = _host.Templates.ReadObject(Panel, "panel.json");

        var first = template.Instantiate(_host.Scene).GetComponent<ObjectHolder>()!;
        var second = template.Instantiate(_host.Scene).GetComponent<ObjectHolder>()!;

        // TargetWhenCreated is copied from Target inside OnCreated. Had references been filled in
        // after the hooks, it would be null here although Target itself looked right.
        Assert.Same(first.Owner.Find("Body/Icon"), first.TargetWhenCreated);
        Assert.Same(second.Owner.Find("Body/Icon"), second.Target);
        Assert.NotSame(first.Target, second.Target);
    }

    /// <summary>
    /// Each row replaces the whole value of "target" and breaks the form in one way: a bare string,
    /// no key, a wrong key, an empty path, a number, an empty name between two slashes, or a
    /// repeated key. None of them depends on which objects the tree holds.
    /// </summary>
    [Theory]
    [InlineData("\"Panel/Close\"", "Expected an object reference")]
    [InlineData("{ }", "Not an object reference")]
    [InlineData("{ \"path\": \"Panel\" }", "has no key \"path\"")]
    [InlineData("{ \"object\": \"\" }", "must be a path that is not empty")]
    [InlineData("{ \"object\": 7 }", "must be a path that is not empty")]
    [InlineData("{ \"object\": \"Panel//Close\" }", "has an empty name in it")]
    [InlineData("{ \"object\": \"Panel\", \"object\": \"Panel\" }", "\"object\" is given twice")]
    public void AReferenceThatIsNotWrittenRightFailsWhenTheTemplateIsRead(string reference, string reason)
    {
        var error = Assert.Throws<TemplateException>(() => Read(
            $$"""{ "name": "Panel", "components": [ { "type": "ObjectHolder", "target": {{reference}} } ] }"""));

        // ObjectPath is the object that carries the component, written with a leading slash, and
        // Field is the key as spelled in the JSON.
        Assert.Equal(("panel.json", "/Panel", "target"), (error.Source, error.ObjectPath, error.Field));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These references are well formed but do not fit the tree. "Other/Body" fails on the root
    /// name although a Body exists, and "Panel/Body" finds an object that lacks the wanted
    /// component. In the last row the empty record takes index 0, so the error has to name
    /// entries[1].button.
    /// </summary>
    [Theory]
    [InlineData("\"target\": { \"object\": \"Panel/Nothing\" }", "target", "the object 'Panel/Nothing'", "no object at that path")]
    [InlineData("\"target\": { \"object\": \"Other/Body\" }", "target", "the object 'Other/Body'", "no object at that path")]
    [InlineData("\"image\": { \"object\": \"Panel/Body\" }", "image", "the object 'Panel/Body'", "that object has no UiImage")]
    [InlineData("\"entries\": [ {}, { \"button\": { \"object\": \"Panel\" } } ]", "entries[1].button", "the object 'Panel'", "has no UiButton")]
    public void AReferenceToWhatTheTemplateDoesNotHoldFailsWhenItIsReadNamingTheField(string setting, string field, string named, string reason)
    {
        var error = Assert.Throws<TemplateException>(() => Read($$"""
            { "name": "Panel", "children": [ { "name": "Body", "components": [ { "type": "ObjectHolder", {{setting}} } ] } ] }
            """));

        // The holder sits on Body, so the error gives /Panel/Body, the place of the setting, and
        // not the path that the reference names.
        Assert.Equal(("/Panel/Body", field), (error.ObjectPath, error.Field));
        Assert.Contains($"ObjectHolder names {named} as its {field}", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ARootOfASceneMayNameAnObjectOfAnotherRoot()
    {
        // Hud is listed before World, so its reference points forward. Checking TargetWhenCreated
        // below means World/Hero must already exist when the created hook of Hud runs.
        _files.Add("Scenes/Two.scene.json", """
            { "objects": [
              { "name": "Hud", "components": [ { "type": "ObjectHolder", "target": { "object": "World/Hero" } } ] },
              { "name": "World", "children": [ { "name": "Hero" } ] }
            ] }
            """);

        _host.Scenes.Load("Two");

        var holder = _host.Scene.Find("/Hud")!.GetComponent<ObjectHolder>()!;
        Assert.Same(_host.Scene.Find("/World/Hero"), holder.TargetWhenCreated);
    }

    [Fact]
    public void ACopyOfALiveObjectHoldsItsOwnCopiesOfWhatItHeldInsideAndSharesWhatLiesOutside()
    {
        var outside = _host.Scene.Create("Outside");
        var original = Build(Panel);
        var holder = original.GetComponent<ObjectHolder>()!;
        // Close already has a UiImage from the JSON, so this one is at index 1. A copy that
        // matched components by type alone would pick index 0 and fail below.
        var secondImage = original.Find("Close")!.AddComponent<UiImage>();
        holder.Image = secondImage;
        // Added after the build, so the entry reaches the copy just if copying reads the live
        // component and not the template it came from.
        holder.Entries.Add(new HeldEntry { Name = "later", Button = original.Find("Close")!.GetComponent<UiButton>() });
        // This object lies outside the copied tree, so there is no counterpart to switch to and
        // the copy must keep the same instance.
        holder.Target = outside;

        var copy = original.Instantiate().GetComponent<ObjectHolder>()!;

        var close = copy.Owner.Find("Close")!;
        Assert.Same(outside, copy.Target);
        Assert.Same(close.GetComponents<UiImage>().ElementAt(1), copy.Image);
        Assert.Equal(["close", "none", "later"], copy.Entries.Select(e => e.Name));
        Assert.All([copy.Entries[0].Button, copy.Entries[2].Button], b => Assert.Same(close.GetComponent<UiButton>(), b));
        Assert.Same(copy.Owner.Find("Body")!.GetComponent<UiRect>(), copy.Rects[0]);
    }

    [Fact]
    public void AControlNamesItsPartsByReference()
    {
        var slider = Build("""
            { "name": "Volume", "components": [
                { "type": "UiRect" }, { "type": "UiSlider", "fill": { "object": "Volume/Bar" }, "value": 0.25 } ],
              "children": [ { "name": "Bar", "components": [ { "type": "UiRect" }, { "type": "UiImage" } ] } ] }
            """).GetComponent<UiSlider>()!;
        // The fill amount is read after one step, so the check covers the slider acting on the
        // referenced image as well as the reference being set.
        _host.Step(1f / 60f);

        Assert.Equal(0.25f, slider.Fill!.FillAmount);
        Assert.Same(slider.Owner.Find("Bar")!.GetComponent<UiImage>(), slider.Fill);
    }

    /// <summary>Templates arrive by download: whatever a reference holds, the answer is a template error or a build.</summary>
    [FsCheck.Xunit.Property(MaxTest = 1000)]
    public bool AnyReferenceTextReadsAndBuildsOrFailsAsATemplateErrorLeavingNothingBehind(byte[] picks)
    {
        // A byte picks a fragment by its remainder modulo 17. Picks 0, 16, 12, 1 give {"object":
        // "Panel/Close"}, a valid reference, while an empty array gives no text at all and leaves
        // "target" without a value.
        string[] fragments =
        [
            "{", "}", "[", "]", ":", ",", "null", "7", "\"\"", "\"object\"", "\"path\"", "\"Panel\"", "\"Panel/Close\"",
            "\"/Panel/Body/Icon\"", "\"Panel//\"", "\"../Panel\"", "\"object\": ",
        ];
        var reference = string.Concat(picks.Select(p => fragments[p % fragments.Length]));
        var json = Panel.Replace("{ \"object\": \"Panel/Body/Icon\" }", reference, StringComparison.Ordinal);
        // Counted anew for each input, so the final comparison does not rely on the scene being
        // empty.
        var before = _host.Scene.Roots.Count;
        try
        {
            var built = Read(json).Instantiate(_host.Scene);
            built.Destroy();
            // Completes the Destroy above, so that the built root is gone from Roots before the
            // count is compared.
            _host.Scene.ProcessDestruction();
        }
        catch (TemplateException e) when (e.Source == "panel.json")
        {
        }

        return _host.Scene.Roots.Count == before;
    }

    private ObjectTemplate Read(string json) => _host.Templates.ReadObject(json, "panel.json");

    private SceneObject Build(string json) => Read(json).Instantiate(_host.Scene);
}
