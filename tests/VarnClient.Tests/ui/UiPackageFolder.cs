/*
 * Builds small UI package bundles in memory and writes them where the client's UiPackageLoader
 * looks for them. Write targets the running client's data folder and WriteInto any other; both can
 * omit one bundle or swap the "Main" description to provoke failures. The sprite names in the
 * descriptions must match those passed to Sprites, because components find their images by name.
 */
using System.Numerics;
using System.Text;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.UiPackages;
using VarnClient.UI;
using VarnClient.Utility;

namespace VarnClient.Tests;

/// <summary>The three UI package bundles of the start-up, written into the data folder of the running client.</summary>
internal static class UiPackageFolder
{
    /// <summary>
    /// "Box" needs the sprite "Panel" and the component "Row" from this same package, so renaming
    /// either means changing its references too.
    /// </summary>
    public const string MainDescription = """
        { "name": "Main", "components": [ { "name": "Box", "size": [200, 100], "elements": [
          { "type": "image", "name": "frame", "rect": [0, 0, 200, 100], "relation": "stretch", "sprite": "Panel", "sliced": true },
          { "type": "text", "name": "label", "rect": [10, 10, 180, 40], "text": "Fenwick" },
          { "type": "list", "name": "rows", "rect": [10, 50, 180, 50], "item": "Row", "items": 1 } ] },
          { "name": "Row", "size": [180, 20], "elements": [ { "type": "text", "name": "t", "rect": [0, 0, 180, 20], "text": "row" } ] } ] }
        """;

    /// <summary>
    /// The sprite "Button" is not in the bundle that carries this text but in the separate
    /// resources bundle.
    /// </summary>
    public const string ResDescription = """
        { "name": "Res", "components": [ { "name": "Hub", "size": [1280, 720], "relation": "stretch", "elements": [
          { "type": "button", "name": "btnMap", "rect": [40, 600, 300, 80], "relation": "bottomLeft", "sprite": "Button", "title": "地图" } ] } ] }
        """;

    /// <summary>
    /// The parts are joined without a separator, so the data path has to end in "/".
    /// </summary>
    public static string PathOf(string relative) => Util.DataPath + relative;

    /// <summary>Writes the bundles into the running client's data folder, leaving out the one named and putting the given description into "Main".</summary>
    public static void Write(string? leaveOut = null, string mainDescription = MainDescription) => WriteInto(Util.DataPath, leaveOut, mainDescription);

    /// <summary>Writes the bundles into the data folder <paramref name="dataPath"/> (ending in "/").</summary>
    public static void WriteInto(string dataPath, string? leaveOut = null, string mainDescription = MainDescription)
    {
        // Only this one folder is created, so the other two bundles must go into it or into a
        // folder that already exists.
        Directory.CreateDirectory(Path.GetDirectoryName(dataPath + UiPackageLoader.MainDescription)!);
        // "Main" keeps description, sprite and font in a single bundle, whereas "Res" is split
        // into a description bundle and a resources bundle below.
        Save(dataPath, UiPackageLoader.MainDescription, Sprites(new BundleWriter(), "Panel")
            .AddText(UiPackageSystem.DescriptionAsset, Encoding.UTF8.GetBytes(mainDescription))
            .AddFont(UiPackageLoader.DefaultFont, [0, 1, 0, 0, 9, 9]), leaveOut);
        Save(dataPath, UiPackageLoader.ResDescription, new BundleWriter().AddText(UiPackageSystem.DescriptionAsset, Encoding.UTF8.GetBytes(ResDescription)), leaveOut);
        Save(dataPath, UiPackageLoader.ResResources, Sprites(new BundleWriter(), "Button"), leaveOut);
    }

    /// <summary>
    /// The pixel buffer is 8 × 8 pixels of 4 bytes, 256 in all. The sprite covers the whole texture
    /// with its pivot in the centre, and the 2-pixel border is what a sliced image stretches
    /// around.
    /// </summary>
    private static BundleWriter Sprites(BundleWriter writer, string sprite) => writer
        .AddTexture(sprite + "Texture", 8, 8, new byte[8 * 8 * 4])
        .AddSprite(sprite, sprite + "Texture", new PixelRect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100f, SpriteBorder.All(2));

    private static void Save(string dataPath, string relative, BundleWriter writer, string? leaveOut)
    {
        // The name must equal the loader's relative path exactly. Null leaves nothing out, and a
        // file already on disk is not removed.
        if (relative != leaveOut)
        {
            File.WriteAllBytes(dataPath + relative, writer.ToArray());
        }
    }
}
