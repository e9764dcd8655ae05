using System.Numerics;
using System.Text;
using Morrowfenwick.Engine.Raylib.Drawing;
using Morrowfenwick.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Morrowfenwick.Engine.Raylib.Text;

/// <summary>
/// Draws text commands through their font chain: each character is drawn by the first font of the chain
/// whose character map has it, on a shared baseline; a character no font has is drawn as '?' by the first font.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    private const int Replacement = '?';

    private readonly FontFaceCache _faces;

    public TextDrawer(Action<string> warn) => _faces = new FontFaceCache(warn);

    /// <summary>
    /// Hands every character of the frame's texts to the font that will draw it, so that an atlas is
    /// rebuilt at most once per frame and before anything is drawn with it.
    /// </summary>
    public void Prepare(IReadOnlyList<DrawCommand> commands)
    {
        foreach (var command in commands)
        {
            if (IsDrawable(command))
            {
                Want(command.Fonts!, command.Text!);
            }
        }
    }

    /// <summary>The width in pixels of the widest line of the text, exactly as it would be drawn.</summary>
    public float MeasureWidth(FontChain fonts, string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f))
        {
            return 0f;
        }

        Want(fonts, text);
        var style = StyleOf(fonts, fontSize, default);
        var characters = text.AsSpan();
        var widest = 0f;
        foreach (var line in characters.Split('\n'))
        {
            widest = MathF.Max(widest, Walk(characters[line], style, Vector2.Zero, draw: false));
        }

        return widest;
    }

    /// <summary>Draws the text inside its box, aligned and rotated about <see cref="DrawCommand.Position"/>.</summary>
    public void Draw(in DrawCommand command)
    {
        if (!IsDrawable(command))
        {
            return;
        }

        var fonts = command.Fonts!;
        var text = command.Text.AsSpan();
        var style = StyleOf(fonts, command.FontSize, NativeColors.From(command.Tint));

        var lineCount = text.Count('\n') + 1;
        var (across, down) = command.Alignment.Shares();
        var top = down * (command.Size.Y - (lineCount * command.FontSize));

        var rotated = command.RotationDegrees != 0f;
        var boxCorner = -command.Origin * command.Size;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(command.Position.X, command.Position.Y, 0f);
            Rlgl.Rotatef(command.RotationDegrees, 0f, 0f, 1f);
        }
        else
        {
            boxCorner += command.Position;
        }

        var lineIndex = 0;
        foreach (var line in text.Split('\n'))
        {
            var characters = text[line];
            var width = Walk(characters, style, Vector2.Zero, draw: false);
            var pen = boxCorner + new Vector2(across * (command.Size.X - width), top + (lineIndex * command.FontSize));

            // Unrotated lines start on whole pixels, so glyphs drawn at their atlas size stay crisp.
            Walk(characters, style, rotated ? pen : Round(pen), draw: true);
            lineIndex++;
        }

        if (rotated)
        {
            Rlgl.PopMatrix();
        }
    }

    public void Dispose() => _faces.Dispose();

    private static bool IsDrawable(in DrawCommand command) =>
        command.Kind == DrawKind.Text && command.Fonts is not null && !string.IsNullOrEmpty(command.Text)
        && command.FontSize > 0f;

    private static bool IsControl(Rune rune) => rune.Value < 0x20 || rune.Value is >= 0x7F and < 0xA0;

    private static Vector2 Round(Vector2 point) => new(MathF.Round(point.X), MathF.Round(point.Y));


    private LineStyle StyleOf(FontChain fonts, float fontSize, Raylib_cs.Color tint) =>
        new(fonts, fontSize, FontSizeBucket.For(fontSize), tint, _faces.For(fonts.Primary).BaselineShare * fontSize);

    /// <summary>Hands each character to the font of the chain that will draw it.</summary>
    private void Want(FontChain fonts, string text)
    {
        foreach (var face in fonts.Fonts)
        {
            _faces.For(face).Sync();
        }

        foreach (var rune in text.EnumerateRunes())
        {
            if (!IsControl(rune))
            {
                Choose(fonts, rune.Value, out var drawn).Want(drawn);
            }
        }
    }

    private FontFaceState Choose(FontChain chain, int codepoint, out int drawn)
    {
        foreach (var face in chain.Fonts)
        {
            var state = _faces.For(face);
            if (state.Holds(codepoint))
            {
                drawn = codepoint;
                return state;
            }
        }

        drawn = Replacement;
        return _faces.For(chain.Primary);
    }

    /// <summary>Moves the pen along one line, drawing when asked; returns the line's width.</summary>
    private float Walk(ReadOnlySpan<char> line, in LineStyle style, Vector2 pen, bool draw)
    {
        var start = pen.X;
        foreach (var rune in line.EnumerateRunes())
        {
            if (IsControl(rune))
            {
                continue;
            }

            var face = Choose(style.Fonts, rune.Value, out var drawn);
            var atlas = face.Atlas(style.Bucket);
            if (atlas is null || !atlas.TryGetGlyph(drawn, out var glyph))
            {
                continue;
            }

            var scale = style.Size / atlas.BaseSize;
            if (draw)
            {
                // Each font hangs its glyphs from the top of the line; shift it so all share the first font's baseline.
                var drop = MathF.Round(style.Baseline - (face.BaselineShare * style.Size));
                atlas.Draw(glyph, new Vector2(pen.X, pen.Y + drop), scale, style.Tint);
            }

            pen.X += glyph.Advance * scale;
        }

        return pen.X - start;
    }

    private readonly record struct LineStyle(FontChain Fonts, float Size, int Bucket, Raylib_cs.Color Tint, float Baseline);
}
