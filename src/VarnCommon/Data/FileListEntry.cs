namespace VarnCommon.Data;

/// <summary>One line of the packaged file list.</summary>
/// <param name="Path">The file's path relative to the packaged content folder and to the data folder, "/"-separated.</param>
/// <param name="Digest">Free text that the client does not read; the builder writes the file's MD5 in hex.</param>
/// <param name="PlaceType">Where the file belongs.</param>
public sealed record FileListEntry(string Path, string Digest, ResPlaceType PlaceType);
