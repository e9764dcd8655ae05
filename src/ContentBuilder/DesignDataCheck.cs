using System.Xml;

namespace Morrowfenwick.ContentBuilder;

/// <summary>Refuses design-data files that the client would refuse: XML that is not well-formed or declares a document type.</summary>
internal static class DesignDataCheck
{
    private static readonly XmlReaderSettings Settings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    public static void CheckWellFormed(string path, byte[] bytes)
    {
        using var reader = XmlReader.Create(new MemoryStream(bytes), Settings);
        try
        {
            while (reader.Read())
            {
            }
        }
        catch (XmlException e)
        {
            // A refused document type is reported without a line.
            var line = e.LineNumber > 0 ? $", line {e.LineNumber}" : string.Empty;
            throw new RecipeException($"{path}{line}: {e.Message}", e);
        }
    }
}
