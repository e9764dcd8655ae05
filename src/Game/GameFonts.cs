using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Game;

/// <summary>
/// Sets the fonts UI text draws with: a Latin face first, then a face that holds Chinese. Both come from
/// Debian's font packages until the game's own font bundle takes over.
/// </summary>
public static class GameFonts
{
    public static IReadOnlyList<(string File, string Package)> Faces { get; } =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "fonts-dejavu-core"),
        ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", "fonts-droid-fallback"),
    ];

    public static void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var faces = new List<FontFace>();
        foreach (var (file, package) in Faces)
        {
            if (File.Exists(file))
            {
                faces.Add(new FontFace(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)));
            }
            else
            {
                Log.Error($"The font '{file}' is missing: install the package {package}. Text may show as boxes.");
            }
        }

        if (faces.Count > 0)
        {
            UiFonts.Default = new FontChain(faces);
        }
    }
}
