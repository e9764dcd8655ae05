/*
 * Sets up the smallest content folder that exercises bundles, scenes, scripts, design data and a
 * version, and runs ContentBuild over it. Tests edit the inputs with Write and call Build again to
 * see what a change causes.
 */
namespace Morrowfenwick.ContentBuilder.Tests;

/// <summary>A small content folder and an output folder in a temporary place.</summary>
internal sealed class ContentTree : IDisposable
{
    /// <summary>
    /// Tests derive broken or altered recipes by replacing fragments of this text, so a change in
    /// its spacing or names can silently stop those replacements from matching.
    /// </summary>
    public const string Recipes = """
        {
          "bundles": [
            { "name": "Prefabs/Object/NPCObject", "assets": [ { "name": "NPCObject", "kind": "template", "file": "npc.template.json" } ] },
            { "name": "Prefabs/Object/BulletObject", "assets": [ { "name": "BulletObject", "kind": "template", "file": "bullet.template.json" } ],
              "dependencies": [ "Shaders" ] },
            { "name": "Shaders", "assets": [ { "name": "Plain", "kind": "shader", "vertex": "plain.vert", "fragment": "plain.frag" } ] },
            { "name": "Audios/20001", "assets": [ { "name": "20001", "kind": "sound", "synth": "click" } ] }
          ]
        }
        """;

    /// <summary>
    /// The system picks a unique folder name, so test classes running in parallel do not collide.
    /// As a field initializer it runs before the constructor body, which needs it through Content.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("content-build-").FullName;

    public ContentTree()
    {
        Directory.CreateDirectory(Content);
        Write("bundles.json", Recipes);
        Write("npc.template.json", """{ "name": "NPCObject" }""");
        Write("bullet.template.json", """{ "name": "BulletObject", "components": [ { "type": "SpriteRenderer" } ] }""");
        Write("plain.vert", "void main() {}");
        Write("plain.frag", "void main() {}");
        Write("builtin/Scenes/Start.scene.json", """{ "objects": [] }""");
        Write("version.txt", "1.0.5\n");
        Write("scripts/Main.lua", "return 1");
        Write("datas/Npcs.xml", "<npcs/>");
    }

    public string Content => Path.Combine(_root, "content");

    /// <summary>
    /// Not created here; the first build has to make it.
    /// </summary>
    public string Output => Path.Combine(_root, "out");

    /// <summary>
    /// Creates missing subfolders and overwrites an existing file, so the same call adds an input
    /// or changes one.
    /// </summary>
    public void Write(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Every call uses a new ContentBuild, so what one run knows of the last comes only from files
    /// in the output folder.
    /// </summary>
    public BuildOutcome Build(string? output = null) => new ContentBuild(Content, output ?? Output).Run();

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
