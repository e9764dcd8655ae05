using System.Numerics;
using Raylib_cs;

namespace Morrowfenwick.Engine.Raylib.Text;

/// <summary>One character in an atlas, in atlas pixels: where its image is, where it hangs from the pen, how far it moves the pen.</summary>
internal readonly record struct AtlasGlyph(Rectangle Source, Vector2 Offset, float Advance);
