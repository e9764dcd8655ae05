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
    // Read as a fragment, so that a file without any element is told apart from a broken one; the one-root rule
    // of a document is checked by hand below.
    private static readonly XmlReaderSettings Settings = new()
    {
        ConformanceLevel = ConformanceLevel.Fragment,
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
        var first = reader.MoveToContent();
        if (first == XmlNodeType.None)
        {
            return null;
        }

        if (first != XmlNodeType.Element)
        {
            throw OutsideTheRoot(reader);
        }

        XElement root;
        using (var element = reader.ReadSubtree())
        {
            root = XElement.Load(element, LoadOptions.SetLineInfo);
        }

        while (reader.Read())
        {
            if (reader.NodeType is XmlNodeType.Element or XmlNodeType.Text or XmlNodeType.CDATA)
            {
                throw OutsideTheRoot(reader);
            }
        }

        return root;
    }

    private static XmlException OutsideTheRoot(XmlReader reader)
    {
        var at = (IXmlLineInfo)reader;
        return new XmlException($"A {reader.NodeType} stands outside the root element: a document holds one root element.", null, at.LineNumber, at.LinePosition);
    }
}
