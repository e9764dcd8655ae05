namespace Morrowfenwick.Server.Patches;

/// <summary>What the patch server serves and how.</summary>
/// <param name="Folder">The patch-set folder: "version/", "patchs/" and their files.</param>
/// <param name="Port">The loopback port; 0 takes a free one.</param>
/// <param name="BytesPerSecond">Sends bodies no faster than this, to show a slow line; 0 for full speed.</param>
/// <param name="LogRequests">Writes each request to the console.</param>
public sealed record PatchServerOptions(string Folder, int Port = 0, long BytesPerSecond = 0, bool LogRequests = false)
{
    /// <summary>Hears every request: its path and its Range header, if any; called on the server's threads.</summary>
    public Action<string, string?>? OnRequest { get; init; }
}
