namespace VarnClient.Component;

/// <summary>Free space on the file system that holds a folder, found by its mount point rather than the path's root.</summary>
internal static class DiskSpace
{
    /// <summary>Bytes free for the folder (or the nearest existing folder above it); none when the system will not say.</summary>
    public static long? FreeBytes(string folder)
    {
        var full = Path.GetFullPath(folder);
        try
        {
            var drive = DriveInfo.GetDrives()
                .Where(d => d.IsReady && IsBelow(full, d.RootDirectory.FullName))
                .MaxBy(d => d.RootDirectory.FullName.Length);
            return drive?.AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Why <paramref name="needed"/> bytes will not fit in the folder, or null when they fit or the system cannot tell.</summary>
    public static string? Shortfall(string folder, long needed)
    {
        var free = FreeBytes(folder);
        return free is { } bytes && bytes < needed
            ? $"not enough free disk space for '{folder}': {needed:N0} bytes are needed, {bytes:N0} are free"
            : null;
    }

    private static bool IsBelow(string path, string root) =>
        root == "/" || path == root.TrimEnd('/') || path.StartsWith(root.TrimEnd('/') + "/", StringComparison.Ordinal);
}
