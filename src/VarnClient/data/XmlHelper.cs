using System.Xml;
using System.Xml.Linq;
using VarnClient.Manager;

namespace VarnClient.Utility;

/// <summary>Reads XML files of the data folder through the resource facade.</summary>
/// <remarks>
/// The files come with downloaded patches, so the reader refuses document type declarations: no entity of a
/// file can expand or reach outside it. The predefined entities and character references are read as usual.
/// </remarks>
public static class XmlHelper
{
    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersFromEntities = 0,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
    };

    /// <summary>The root element of the data-folder file at <paramref name="xmlPath"/>, read through the registry's resource facade.</summary>
    public static XElement? LoadXml(string xmlPath) => LoadXml(
        ManagementCenter.GetManager<ResourceManager>()
            ?? throw new InvalidOperationException("XML data is read through the resource facade, and no ResourceManager is registered."),
        xmlPath);

    /// <summary>
    /// The root element of the data-folder file at <paramref name="xmlPath"/>, with line numbers; none when the file
    /// does not exist or holds no element.
    /// </summary>
    /// <exception cref="XmlException">The file is not well-formed XML, or declares a document type.</exception>
    public static XElement? LoadXml(ResourceManager resources, string xmlPath)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var text = resources.LoadLocalAsset<string>(xmlPath);
        return text is null ? null : Parse(text);
    }

    /// <summary>The root element of an XML text; none when it holds no element.</summary>
    /// <exception cref="XmlException">The text is not well-formed XML, or declares a document type.</exception>
    public static XElement? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var reader = XmlReader.Create(new StringReader(text.TrimStart('\uFEFF')), Settings);
        if (reader.MoveToContent() != XmlNodeType.Element)
        {
            return null;
        }

        var root = XElement.Load(reader, LoadOptions.SetLineInfo);

        // What follows the root must be well-formed too: a second root or stray text is a fault of the file.
        while (reader.Read())
        {
        }

        return root;
    }
}
