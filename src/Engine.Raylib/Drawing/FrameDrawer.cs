using Morrowfenwick.Engine.Raylib.Text;
using Morrowfenwick.Engine.Rendering;
using RaylibApi = Raylib_cs.Raylib;

namespace Morrowfenwick.Engine.Raylib.Drawing;

/// <summary>Turns a frame's commands into native draw calls, owning the GPU copies of textures and fonts.</summary>
internal sealed class FrameDrawer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly TextDrawer _text;

    public FrameDrawer(Action<string> warn)
    {
        _textures = new TextureCache(warn);
        _text = new TextDrawer(warn);
    }

    /// <summary>Clears to the background and draws every command in order into the current buffer.</summary>
    public void Draw(FrameSnapshot frame)
    {
        _textures.FreeReleased();
        _text.Prepare(frame.Commands);
        RaylibApi.ClearBackground(NativeColors.From(frame.Background));
        var blend = BlendMode.Alpha;
        foreach (var command in frame.Commands)
        {
            var wanted = command.Kind == DrawKind.Text ? BlendMode.Alpha : command.Blend;
            if (wanted != blend)
            {
                SwitchBlend(blend, wanted);
                blend = wanted;
            }

            if (command.Kind == DrawKind.Text)
            {
                _text.Draw(command);
            }
            else
            {
                QuadDrawer.Draw(command, _textures);
            }
        }

        SwitchBlend(blend, BlendMode.Alpha);
    }

    /// <summary>Alpha blending is the library's own mode outside any begin and end; the others are entered and left.</summary>
    private static void SwitchBlend(BlendMode from, BlendMode to)
    {
        if (from == to)
        {
            return;
        }

        if (from != BlendMode.Alpha)
        {
            RaylibApi.EndBlendMode();
        }

        if (to == BlendMode.Additive)
        {
            RaylibApi.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        }
    }

    /// <summary>The width of the widest line of a text as <see cref="Draw"/> would draw it.</summary>
    public float MeasureWidth(FontChain fonts, string text, float fontSize) => _text.MeasureWidth(fonts, text, fontSize);

    public void Dispose()
    {
        _textures.Dispose();
        _text.Dispose();
    }
}
