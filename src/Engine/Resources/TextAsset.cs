using System.Text;

namespace Morrowfenwick.Engine.Resources;

/// <summary>A file kept as bytes, read as UTF-8 text on demand.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public string Text => Encoding.UTF8.GetString(Bytes);
}
