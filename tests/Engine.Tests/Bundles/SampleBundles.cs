/*
 * Supplies bundle contents with predictable bytes and a temporary folder to write them to. The
 * static helpers build pixels, sound and a full bundle writer without touching the disk; an
 * instance owns the folder, so a test writes a file, loads it by the returned path and disposes
 * the instance at the end.
 */
using System.Numerics;
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Tests.Bundles;

/// <summary>Bundles written for the tests, one asset of every kind, in a temporary folder.</summary>
internal sealed class SampleBundles : IDisposable
{
    public const string TemplateJson = """{ "name": "NPCObject", "components": [ { "type": "SpriteRenderer", "sortingOrder": 3 } ] }""";

    public SampleBundles()
    {
        // The system picks a fresh folder name on each call, so tests running side by side do not
        // share files.
        Folder = Directory.CreateTempSubdirectory("bundles-").FullName;
    }

    public string Folder { get; }

    /// <summary>
    /// Four bytes per pixel, in a pattern that wraps at 256: byte 36 is 252 and byte 37 is 3.
    /// </summary>
    public static byte[] Pixels(int width, int height) =>
        [.. Enumerable.Range(0, width * height * 4).Select(i => (byte)(i * 7))];

    /// <summary>
    /// The samples wrap as well: 0.05 seconds at 8000 a second is 400 samples, and sample 338
    /// (32786) becomes -32750.
    /// </summary>
    public static byte[] Wav(float seconds, int sampleRate = 8000) =>
        new AudioClip("tone", sampleRate, 1, [.. Enumerable.Range(0, (int)(seconds * sampleRate)).Select(i => (short)(i * 97))]).ToWav();

    /// <summary>
    /// Sprites refer to their texture by name and the clip to its sprites, so a renamed asset must
    /// be renamed in both places. The clip shows walk_0 twice, giving three frames, of which "Step"
    /// covers the last two.
    /// </summary>
    public static BundleWriter EveryKind() => new BundleWriter()
        .AddTemplate("NPCObject", TemplateJson)
        .AddTexture("atlas", 8, 4, Pixels(8, 4))
        .AddSprite("walk_0", "atlas", new PixelRect(0, 0, 4, 4), new Vector2(0.5f, 0f), 32f)
        .AddSprite("walk_1", "atlas", new PixelRect(4, 0, 4, 4), new Vector2(0.5f, 0f), 32f)
        .AddClip("walk", ["walk_0", "walk_1", "walk_0"], 12f, [new ClipSequence("Step", 1, 2)])
        .AddAudio("click", Wav(0.05f))
        .AddFont("Latin", [0, 1, 0, 0, 9, 9])
        .AddShader("Tint", "void main() { gl_Position = vec4(0.0); }", "void main() { gl_FragColor = vec4(1.0); }")
        .AddText("notes", "héllo"u8.ToArray());

    public string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
