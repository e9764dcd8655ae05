using VarnClient.Utility;
using VarnCommon.Nrbf;

public static partial class Utility
{
    /// <summary>
    /// A deep copy made by writing the object graph in the table format and reading it back; shared objects and
    /// cycles stay shared. None for none.
    /// </summary>
    /// <exception cref="ArgumentException">"The type must be serializable.", or a type inside the graph that cannot be recorded.</exception>
    public static T Clone<T>(T source)
    {
        if (!NrbfGraphWriter.CanWrite(typeof(T), SerializeUtil.Converters))
        {
            throw new ArgumentException("The type must be serializable.", nameof(source));
        }

        if (source is null)
        {
            return source;
        }

        // Held in a one-element array, so that values and structs go through the writer as objects do.
        var holder = Array.CreateInstance(source.GetType(), 1);
        holder.SetValue(source, 0);
        var copy = NrbfGraphReader.Read(new MemoryStream(SerializeUtil.Serialize(holder)), holder.GetType(), SerializeUtil.Converters, "a copy");
        return (T)((Array)copy!).GetValue(0)!;
    }
}
