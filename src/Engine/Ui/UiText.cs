using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// Text inside its rectangle, drawn with its own font chain or <see cref="UiFonts.Default"/>. New text
/// asks the chain for its glyphs right away, so they are ready by the frame that shows them.
/// </summary>
public sealed class UiText : UiVisual
{
    private static readonly Vector2[] OutlineDirections =
    [
        new(-1f, -1f), new(0f, -1f), new(1f, -1f),
        new(-1f, 0f), new(1f, 0f),
        new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    ];

    private string _text = string.Empty;
    private FontChain? _preparedChain;
    private string? _preparedText;
    private bool _reportedMissingFonts;

    /// <summary>Texts do not take pointer hits unless asked to, so a label never hides the control under it.</summary>
    public UiText()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text == value)
            {
                return;
            }

            _text = value;
            if (ChainInUse is { } fonts)
            {
                Prepare(fonts);
            }
        }
    }

    /// <summary>The size of a line in reference units.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>
    /// The width of a rim round the glyphs, in reference units; none at 0. It keeps a light text readable over light
    /// art, such as a damage number over a helmet.
    /// </summary>
    public float OutlineWidth { get; set; }

    /// <summary>The rim's colour; its alpha fades with the text's own.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Fonts of this text alone; <see cref="UiFonts.Default"/> when not set.</summary>
    [JsonIgnore]
    public FontChain? Fonts { get; set; }

    /// <summary>The chain the text draws with now, or null when there is none.</summary>
    [JsonIgnore]
    public FontChain? ChainInUse => Fonts ?? UiFonts.Default;

    /// <summary>The text input that shows its text here, which gets a caret while focused.</summary>
    internal UiTextInput? Editor { get; set; }

    internal override void Emit(in UiNode node, List<DrawCommand> into)
    {
        var fonts = ChainInUse;
        if (fonts is null)
        {
            ReportMissingFonts();
            return;
        }

        var tint = DrawColor(node.Alpha);
        if (!(tint.A > 0f))
        {
            return;
        }

        var pixelSize = FontSize * node.Scale;
        if (_text.Length > 0)
        {
            Prepare(fonts);
            var text = new DrawCommand
            {
                Kind = DrawKind.Text,
                Position = node.Rect.TopLeft,
                Size = node.Rect.Size,
                Origin = Vector2.Zero,
                Tint = tint,
                Text = _text,
                Fonts = fonts,
                FontSize = pixelSize,
                Alignment = Alignment,
            };
            EmitOutline(text, OutlineWidth * node.Scale, into);
            into.Add(text);
        }

        if (Editor is { CaretVisible: true } editor)
        {
            into.Add(Caret(node.Rect, fonts, pixelSize, editor, tint));
        }
    }

    /// <summary>The text drawn in the rim's colour at eight offsets round its place, under the text itself.</summary>
    private void EmitOutline(in DrawCommand text, float width, List<DrawCommand> into)
    {
        var rim = OutlineColor with { A = OutlineColor.A * text.Tint.A };
        if (!(width > 0f) || !(rim.A > 0f))
        {
            return;
        }

        foreach (var direction in OutlineDirections)
        {
            into.Add(text with { Position = text.Position + (direction * width), Tint = rim });
        }
    }

    private DrawCommand Caret(ScreenRectangle box, FontChain fonts, float pixelSize, UiTextInput editor, Color tint)
    {
        var measure = UiFonts.MeasureWidth;
        var (across, down) = Alignment.Shares();
        var lineWidth = measure(fonts, editor.Text, pixelSize);
        var before = editor.CaretIndex == 0 ? 0f : measure(fonts, editor.Text[..editor.CaretIndex], pixelSize);
        var width = MathF.Max(1f, MathF.Round(pixelSize / 12f));
        return new DrawCommand
        {
            Kind = DrawKind.Quad,
            Position = new Vector2(
                box.X + (across * (box.Width - lineWidth)) + before,
                box.Y + (down * (box.Height - pixelSize))),
            Size = new Vector2(width, pixelSize),
            Origin = Vector2.Zero,
            Tint = tint,
            Fill = 1f,
        };
    }

    private void Prepare(FontChain fonts)
    {
        if (ReferenceEquals(fonts, _preparedChain) && ReferenceEquals(_text, _preparedText))
        {
            return;
        }

        fonts.Prepare(_text);
        _preparedChain = fonts;
        _preparedText = _text;
    }

    private void ReportMissingFonts()
    {
        if (_reportedMissingFonts)
        {
            return;
        }

        _reportedMissingFonts = true;
        Log.Warning($"The text at '{Owner.Path}' has no fonts and is not drawn: set UiFonts.Default or its own Fonts.");
    }

}
