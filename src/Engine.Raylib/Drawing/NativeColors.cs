using Color = Morrowfenwick.Engine.Rendering.Color;

namespace Morrowfenwick.Engine.Raylib.Drawing;

/// <summary>Turns engine colours (0..1 floats, straight alpha) into the native library's bytes.</summary>
internal static class NativeColors
{
    public static Raylib_cs.Color From(Color color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
