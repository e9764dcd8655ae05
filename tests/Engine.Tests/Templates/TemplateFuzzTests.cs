/*
 * Feeds damaged copies of two sample documents, one object template and one scene, to the template
 * reader. Mutate draws a number from 0 to 9: 0 to 4 changes the JSON structure, 5 to 7 edits the
 * text with Tokens, and 8 or 9 alters the UTF-8 bytes. The reader must then either refuse with a
 * TemplateException naming the file it was given, or return something that Build can instantiate
 * and destroy without a logged error. Each input yields an outcome label, and the tests finish by
 * checking that every label was reached.
 */
using System.Text;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Tests.Fuzzing;
using Xunit.Abstractions;

namespace Morrowfenwick.Engine.Tests.Templates;

public sealed class TemplateFuzzTests
{
    /// <summary>
    /// Covers many kinds of setting in one tree: vectors, colours, enums, flags, nested records and
    /// text outside ASCII. A setting type missing here is met by mutation just when Keys or Tokens
    /// bring it in.
    /// </summary>
    private const string Template = """
        {
          "name": "Panel", "tag": "UICanvas", "layer": "UI", "position": [1, 2], "angle": 45, "scale": [2, 2, 1], "keepAlive": false,
          "components": [
            { "type": "Canvas", "referenceWidth": 1280, "referenceHeight": 720, "matchWidthOrHeight": 0.5 },
            { "type": "SpriteRenderer", "color": "#FF000080", "sortingOrder": 3 },
            { "type": "AnimationController", "states": [ { "name": "idle", "length": 1.5, "loop": true } ] }
          ],
          "children": [
            { "name": "Title", "active": false, "components": [
              { "type": "UiRect", "anchorBottomLeft": [0, 0], "anchorTopRight": [1, 1], "size": [-40, -40] },
              { "type": "UiText", "text": "开始", "fontSize": 32, "alignment": "Center", "color": "#FFFFFF" } ] },
            { "name": "Volume", "components": [
              { "type": "UiSlider", "value": 4, "min": 0, "max": 10, "wholeNumbers": true }, { "type": "UiToggle", "isOn": true },
              { "type": "UiTextInput", "placeholder": "名字", "characterLimit": 8 }, { "type": "UiGroup", "alpha": 0.5 } ] },
            { "name": "View", "components": [ { "type": "Camera", "size": 7 } ] }
          ]
        }
        """;

    /// <summary>
    /// Has several roots, since the scene reader takes a list under "objects" where the object
    /// reader takes one tree.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "MainGame", "keepAlive": true, "children": [ { "name": "UICanvas", "tag": "UICanvas", "layer": "UI",
            "components": [ { "type": "Canvas", "referenceWidth": 1280, "referenceHeight": 720 } ] } ] },
          { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera", "size": 5, "background": "#0E1126FF" } ] },
          { "name": "Hero", "position": [3, -2], "components": [ { "type": "SpriteRenderer", "sortingOrder": 2, "flipX": true } ] }
        ] }
        """;

    /// <summary>
    /// Spliced into raw text, so a token may be a fragment that is no JSON value by itself. The
    /// numbers sit just past type limits: 2147483648 is one above the largest int, 1e39 is too big
    /// for a float but not for a double, and 1e400 is too big for both.
    /// </summary>
    private static readonly string[] Tokens =
    [
        ",", ",,", "}", "]", "{", "[", "\"", ":", "null", "true", "false", "-1", "0", "1e39", "1e400", "-1e400", "NaN", "\"NaN\"",
        "\"Infinity\"", "0.5", "2147483648", "-2147483649", "\"#zz\"", "\"#FF0000\"", "\"type\": \"Camera\"", "\"type\": \"Nope\"",
        "\"size\": 3", "\"Size\": 4", "\"sortingOrder\": 3", "\"name\": \"X\"", "\"name\": 5", "\"children\": [", "\"children\": [ { \"name\": \"C\" } ],",
        "\"components\": [", "{ \"type\": \"SpriteRenderer\" },", "\"layer\": \"UI\"", "\"layer\": \"Nowhere\"", "\"tag\": \"T\"", "/* c */", "// c\n",
        "\\u0000", "é", "\"\\ud800\"", "\"position\": [1, 2, 3, 4]", "\"objects\": [", "\"objects\": null", "\"keepAlive\": true", "\"active\": 1",
        "\"text\": \"" + new string('长', 40) + "\"", "\"value\": -5", "\"min\": 10", "\"states\": [ { } ]", "\"length\": -1", "\"alignment\": \"Up\"",
    ];

    /// <summary>
    /// Mostly keys that the samples use, so that changes land on real settings. "Size" beside
    /// "size" can produce duplicates that differ in case, and "zoom" is a key that Camera does not
    /// have.
    /// </summary>
    private static readonly string[] Keys =
    [
        "name", "tag", "layer", "active", "keepAlive", "position", "angle", "scale", "components", "children", "objects", "type",
        "size", "Size", "sortingOrder", "color", "flipX", "states", "length", "loop", "text", "fontSize", "alignment", "value", "min",
        "max", "wholeNumbers", "isOn", "alpha", "characterLimit", "referenceWidth", "matchWidthOrHeight", "anchorBottomLeft", "zoom",
    ];

    /// <summary>
    /// Unlike Tokens, each entry is a complete JSON value, which lets it stand wherever a value
    /// may. They aim at the checks behind the parser: wrong types, vectors of the wrong length,
    /// 1e-50, which becomes 0 as a float, and half a surrogate pair.
    /// </summary>
    private static readonly string[] Values =
    [
        "null", "true", "0", "-1", "1e39", "-1e39", "0.5", "2147483648", "-2147483649", "1e-50", "\"\"", "\"X\"", "\"Camera\"",
        "\"SpriteRenderer\"", "\"UiSlider\"", "\"Nope\"", "\"#zz\"", "\"#FF000080\"", "\"NaN\"", "\"Infinity\"", "\"UI\"",
        "\"Center\"", "\"\\ud800\"", "\"\\u0000\"", "[]", "[1]", "[1, 2]", "[1, 2, 3, 4]", "[\"a\", 2]", "{}",
        "{ \"name\": \"N\" }", "{ \"type\": \"Camera\", \"size\": -3 }", "[ { \"name\": \"Deep\", \"children\": [ { \"name\": \"Deeper\" } ] } ]",
        "[ { \"type\": \"UiText\", \"text\": \"长\" } ]", "[ { \"name\": 1 } ]",
    ];

    private readonly ITestOutputHelper _output;

    public TemplateFuzzTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public async Task MutatedTemplatesEndInATemplateErrorOrBuildTheirTree()
    {
        // Declared before the host, so it is disposed after it and is still there while the host
        // shuts down.
        using var log = new QuietLog();
        using var host = new EngineHost();

        var tally = await FuzzRun.RunAsync(_output, "template", 3000, 16 * 1024 * 1024,
            mutator => Mutate(mutator, Template),
            json =>
            {
                ObjectTemplate template;
                try
                {
                    // The file name has to equal the one in the catch filter below; an error that
                    // names another source is not counted as a refusal and leaves the delegate.
                    template = host.Templates.ReadObject(json, "fuzz.template.json");
                }
                catch (TemplateException e) when (e.Source == "fuzz.template.json")
                {
                    return Refused(e);
                }

                // Stands outside the try on purpose of the contract: once a template has been
                // read, even a TemplateException from building it counts as a failure and not as a
                // refusal.
                Build(host, [template], log);
                return "built";
            },
            json => json);

        // Guards against an empty success. If, say, each mutation broke the syntax, the run would
        // pass without ever reaching the checks or a build.
        Assert.True(tally["built"] > 0 && tally["refused as JSON"] > 0 && tally["refused by the checks"] > 0, tally.ToString());
    }

    [Fact]
    public async Task MutatedScenesEndInATemplateErrorOrBuildTheirObjects()
    {
        using var log = new QuietLog();
        using var host = new EngineHost();

        var tally = await FuzzRun.RunAsync(_output, "scene", 3000, 16 * 1024 * 1024,
            mutator => Mutate(mutator, Scene),
            json =>
            {
                SceneTemplate scene;
                try
                {
                    // The scene name and the file path are separate arguments, and errors carry
                    // the path.
                    scene = host.Templates.ReadScene(json, "Fuzz", "Scenes/Fuzz.scene.json");
                }
                catch (TemplateException e) when (e.Source == "Scenes/Fuzz.scene.json")
                {
                    return Refused(e);
                }

                // Roots are built together, as a scene may hold several; the object test wraps its
                // single template in a list for the same method.
                Build(host, scene.Roots, log);
                return "built";
            },
            json => json);

        Assert.True(tally["built"] > 0 && tally["refused as JSON"] > 0 && tally["refused by the checks"] > 0, tally.ToString());
    }

    /// <summary>
    /// Sorts by the opening words of Reason, so rewording that message in the reader would move
    /// syntax errors to the other label and fail the tally check.
    /// </summary>
    private static string Refused(TemplateException error) =>
        error.Reason.StartsWith("Not valid JSON", StringComparison.Ordinal) ? "refused as JSON" : "refused by the checks";

    /// <summary>Half the inputs stay valid JSON and meet the checks behind the parser; the others are broken text.</summary>
    private static string Mutate(Mutator mutator, string sample) => mutator.Random.Next(10) switch
    {
        < 5 => mutator.Json(sample, Keys, Values),
        < 8 => mutator.Text(sample, Tokens),
        _ => Encoding.UTF8.GetString(mutator.Bytes(Encoding.UTF8.GetBytes(sample))),
    };

    /// <summary>What the scene loader does with a checked template; a template that was read must build without a logged error.</summary>
    private static void Build(EngineHost host, IReadOnlyList<ObjectTemplate> roots, QuietLog log)
    {
        // The log is shared by all inputs of a run; without clearing it, an error from an earlier
        // input would be blamed on this one.
        log.Memory.Clear();
        // ToList builds all the roots before the loop starts. Left lazy, each root would be
        // destroyed before the next one was built.
        var built = roots.Select(root => root.Instantiate(host.Scene)).ToList();
        foreach (var node in built)
        {
            node.Destroy();
        }

        host.Scene.ProcessDestruction();
        // Read after destruction, so errors logged while tearing down count as well as those from
        // building.
        var error = log.Memory.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).FirstOrDefault();
        if (error is not null)
        {
            // Carries the first logged error in the message, since the log itself is cleared for
            // the next input.
            throw new InvalidOperationException("Building a template that was read logged an error: " + error);
        }
    }
}
