using Morrowfenwick.Engine.Rendering;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Morrowfenwick.Engine.Raylib.Drawing;

/// <summary>Draws quad commands: textured (bilinear, mirrored by a negative source size) or plain, cut by their fill.</summary>
internal static class QuadDrawer
{
    public static void Draw(in DrawCommand command, TextureCache textures)
    {
        var fill = Math.Clamp(command.Fill, 0f, 1f);
        if (!(fill > 0f) || !(command.Size.X > 0f) || !(command.Size.Y > 0f))
        {
            return;
        }

        // The origin stays where the whole box puts it, so the filled part keeps its place as the fill shrinks.
        var origin = command.Origin * command.Size;
        var destination = new Rectangle(command.Position.X, command.Position.Y, command.Size.X * fill, command.Size.Y);
        var tint = NativeColors.From(command.Tint);
        if (command.Texture is null)
        {
            RaylibApi.DrawRectanglePro(destination, origin, command.RotationDegrees, tint);
            return;
        }

        if (textures.TryGet(command.Texture, out var native))
        {
            var source = Cut(SourceOf(command), fill);
            RaylibApi.DrawTexturePro(native, source, destination, origin, command.RotationDegrees, tint);
        }
    }

    /// <summary>The source rectangle; an empty one stands for the whole texture.</summary>
    private static PixelRect SourceOf(in DrawCommand command) =>
        command.Source == default ? new PixelRect(0, 0, command.Texture!.Width, command.Texture.Height) : command.Source;

    /// <summary>
    /// The part of the source shown by the left <paramref name="fill"/> of the box. A mirrored source
    /// (negative width) shows its right end on the left, so the cut keeps that end.
    /// </summary>
    private static Rectangle Cut(PixelRect source, float fill)
    {
        var width = source.Width * fill;
        var x = source.Width >= 0 ? source.X : source.X + (-source.Width * (1f - fill));
        return new Rectangle(x, source.Y, width, source.Height);
    }
}
