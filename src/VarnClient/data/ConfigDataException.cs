using System.Xml;
using System.Xml.Linq;

namespace VarnClient.Data;

/// <summary>A fault in a design-data file, named by file, line, element and attribute.</summary>
internal sealed class ConfigDataException : Exception
{
    public ConfigDataException()
    {
    }

    public ConfigDataException(string message)
        : base(message)
    {
    }

    public ConfigDataException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }

    /// <summary>A fault of one attribute of an element.</summary>
    public static ConfigDataException At(string file, XElement element, string? attribute, string reason)
    {
        var line = ((IXmlLineInfo)element).HasLineInfo() ? $", line {((IXmlLineInfo)element).LineNumber}" : string.Empty;
        var where = attribute is null ? string.Empty : $", attribute \"{attribute}\"";
        return new ConfigDataException($"{file}{line}, element <{element.Name.LocalName}>{where}: {reason}");
    }

    /// <summary>A file that is not well-formed XML.</summary>
    public static ConfigDataException Malformed(string file, XmlException cause) =>
        new($"{file}{(cause.LineNumber > 0 ? $", line {cause.LineNumber}" : string.Empty)}: {cause.Message}", cause);
}
