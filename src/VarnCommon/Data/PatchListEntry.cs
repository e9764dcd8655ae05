namespace VarnCommon.Data;

/// <summary>One line of a patch list: where a patch archive lies, its parsed name, and the fields after the URL.</summary>
public sealed record PatchListEntry
{
    /// <summary>Makes an entry; throws <see cref="FormatException"/> when the URL or its archive name is not valid.</summary>
    public PatchListEntry(string url, IReadOnlyList<string> extraFields)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(extraFields);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new FormatException($"'{url}' is not an absolute http or https URL.");
        }

        Url = url;
        Archive = PatchArchiveName.FromUrl(uri);
        ExtraFields = extraFields;
    }

    /// <summary>The archive's URL exactly as listed.</summary>
    public string Url { get; }

    public PatchArchiveName Archive { get; }

    /// <summary>Fields 2 and later; the client does not read them, the builder writes the MD5 and the size.</summary>
    public IReadOnlyList<string> ExtraFields { get; }
}
