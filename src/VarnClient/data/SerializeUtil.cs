using Morrowfenwick.Engine.Rendering;
using VarnCommon.Nrbf;

namespace VarnClient.Utility;

/// <summary>
/// Reads and writes serialized object graphs (MS-NRBF) with the converters of the engine's value types: vectors of
/// two and three components, colours, and the 32-bit colour packed into one number.
/// </summary>
public static class SerializeUtil
{
    /// <summary>The largest table file that is read: far beyond the shipped tables, and small enough to decode safely.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private static readonly NrbfValueConverter Colour = new(
        typeof(Color),
        "Morrowfenwick.Engine.Color",
        NrbfConverters.EngineLibrary,
        [("r", NrbfPrimitiveType.Single), ("g", NrbfPrimitiveType.Single), ("b", NrbfPrimitiveType.Single), ("a", NrbfPrimitiveType.Single)],
        static value => [((Color)value).R, ((Color)value).G, ((Color)value).B, ((Color)value).A],
        static values => new Color((float)values[0], (float)values[1], (float)values[2], (float)values[3]));

    public static IReadOnlyList<NrbfValueConverter> Converters { get; } =
        [NrbfConverters.Vector2, NrbfConverters.Vector3, Colour, NrbfConverters.Color32];

    /// <summary>
    /// The graph in the file, when its root is a <typeparamref name="T"/>; none when the root is of another class. The
    /// file is closed in every case; a missing file and a damaged one fail with their errors.
    /// </summary>
    /// <exception cref="NrbfFormatException">The file is larger than <see cref="MaxFileBytes"/> or not a graph of <typeparamref name="T"/>.</exception>
    public static T? Deserialize<T>(string fullPath)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(fullPath);
        byte[] bytes;
        using (var file = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            if (file.Length > MaxFileBytes)
            {
                throw new NrbfFormatException($"{fullPath} holds {file.Length} bytes; a table file may hold at most {MaxFileBytes}.");
            }

            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }

        return NrbfGraphReader.Read<T>(new MemoryStream(bytes, writable: false), Converters, fullPath);
    }

    /// <summary>The stream of a graph whose types can all be recorded.</summary>
    /// <exception cref="ArgumentException">A type in the graph cannot be recorded; the message names it.</exception>
    public static byte[] Serialize(object graph) => NrbfGraphWriter.Write(graph, Converters);
}
