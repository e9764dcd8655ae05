using Morrowfenwick.Engine.Rendering;

namespace VarnClient.Manager;

/// <summary>Loads every font of the bundle "Fonts" and indexes them by name; glyphs can be rendered ahead of use.</summary>
public sealed class FontManager : BaseManager
{
    public const string FontBundle = "Fonts";

    /// <summary>The font the start-up prepares: the game's Chinese face.</summary>
    public const string MainFont = "FZZZHONGHJW";

#pragma warning disable IDE1006 // the documented field name
    private readonly Dictionary<string, FontFace> fonts = new(StringComparer.Ordinal);
#pragma warning restore IDE1006

    public override void Initialize()
    {
    }

    /// <summary>Loads and indexes every font of the bundle, then calls <paramref name="initOK"/>.</summary>
    public void LoadFonts(Action? initOK)
    {
        var resources = resMgr ?? throw new InvalidOperationException("There is no ResourceManager to load the fonts with.");
        resources.LoadAssetAsync<FontFace>(FontBundle, null, objects =>
        {
            foreach (var font in objects.OfType<FontFace>())
            {
                AddFont(font);
            }

            InitFont(MainFont, string.Empty);
            initOK?.Invoke();
        });
    }

    /// <summary>Keeps the font under its name unless the name is taken; the first one wins.</summary>
    public void AddFont(FontFace font)
    {
        ArgumentNullException.ThrowIfNull(font);
        fonts.TryAdd(font.Name, font);
    }

    public FontFace? GetFont(string fontName) => fonts.GetValueOrDefault(fontName);

    /// <summary>Has the glyphs of the text rendered into the font's atlas ahead of use; nothing for an unknown font or no text.</summary>
    public void InitFont(string fontName, string? content)
    {
        if (!string.IsNullOrEmpty(content) && GetFont(fontName) is { } font)
        {
            font.Prepare(content);
        }
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    public override void OnDispose()
    {
    }
}
