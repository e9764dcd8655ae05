using System.Numerics;

namespace VarnCommon.Nrbf;

/// <summary>The value converters that every table reader and writer knows: vectors and the packed 32-bit colour.</summary>
public static class NrbfConverters
{
    /// <summary>The library recorded for the engine's value types.</summary>
    public const string EngineLibrary = "Morrowfenwick.Engine";

    public static NrbfValueConverter Vector2 { get; } = new(
        typeof(Vector2),
        "Morrowfenwick.Engine.Vector2",
        EngineLibrary,
        [("x", NrbfPrimitiveType.Single), ("y", NrbfPrimitiveType.Single)],
        static value => [((Vector2)value).X, ((Vector2)value).Y],
        static values => new Vector2((float)values[0], (float)values[1]));

    public static NrbfValueConverter Vector3 { get; } = new(
        typeof(Vector3),
        "Morrowfenwick.Engine.Vector3",
        EngineLibrary,
        [("x", NrbfPrimitiveType.Single), ("y", NrbfPrimitiveType.Single), ("z", NrbfPrimitiveType.Single)],
        static value => [((Vector3)value).X, ((Vector3)value).Y, ((Vector3)value).Z],
        static values => new Vector3((float)values[0], (float)values[1], (float)values[2]));

    /// <summary>A colour of four bytes, read into one value with red in the lowest byte and alpha in the highest.</summary>
    public static NrbfValueConverter Color32 { get; } = new(
        typeof(uint),
        "Morrowfenwick.Engine.Color32",
        EngineLibrary,
        [("r", NrbfPrimitiveType.Byte), ("g", NrbfPrimitiveType.Byte), ("b", NrbfPrimitiveType.Byte), ("a", NrbfPrimitiveType.Byte)],
        toMembers: null,
        static values => (uint)(byte)values[0] | ((uint)(byte)values[1] << 8) | ((uint)(byte)values[2] << 16) | ((uint)(byte)values[3] << 24));

    /// <summary>The converters of the shared formats; the client adds its colour type.</summary>
    public static IReadOnlyList<NrbfValueConverter> Standard { get; } = [Vector2, Vector3, Color32];
}
