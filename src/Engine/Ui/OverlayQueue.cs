using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Ui;

/// <summary>The overlay labels asked for since the last frame was built.</summary>
internal sealed class OverlayQueue
{
    private readonly List<DrawCommand> _labels = [];
    private bool _reportedMissingFonts;

    public void Add(ScreenRectangle rect, string text, Color color, float fontSize, TextAlignment alignment)
    {
        var fonts = UiFonts.Default;
        if (fonts is null)
        {
            if (!_reportedMissingFonts)
            {
                _reportedMissingFonts = true;
                Log.Warning("Overlay labels are not drawn: UiFonts.Default is not set.");
            }

            return;
        }

        fonts.Prepare(text);
        _labels.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Position = rect.TopLeft,
            Size = rect.Size,
            Tint = color,
            Text = text,
            Fonts = fonts,
            FontSize = fontSize,
            Alignment = alignment,
        });
    }

    /// <summary>Hands the labels to the frame and forgets them, so each shows for one frame.</summary>
    public void MoveTo(List<DrawCommand> into)
    {
        into.AddRange(_labels);
        _labels.Clear();
    }
}
