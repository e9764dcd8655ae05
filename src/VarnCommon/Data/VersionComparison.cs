namespace VarnCommon.Data;

/// <summary>The two comparisons of resource versions; each looks at different parts on purpose.</summary>
public static class VersionComparison
{
    /// <summary>
    /// Whether the installed copy must be extracted again from the package: only the patch versions count,
    /// and the installed copy is out of date exactly when its patch version is lower.
    /// </summary>
    public static bool IsInstalledOutOfDate(VersionInfo packaged, VersionInfo installed)
    {
        ArgumentNullException.ThrowIfNull(packaged);
        ArgumentNullException.ThrowIfNull(installed);
        return installed.Patch < packaged.Patch;
    }

    /// <summary>
    /// What the installed resources need against the remote version. Main and primary are each compared
    /// on their own: a lower primary version needs a full package whatever the main versions are.
    /// </summary>
    public static RemoteVersionCheck CheckAgainstRemote(VersionInfo installed, VersionInfo remote)
    {
        ArgumentNullException.ThrowIfNull(installed);
        ArgumentNullException.ThrowIfNull(remote);
        if (installed.Main < remote.Main || installed.Primary < remote.Primary)
        {
            return RemoteVersionCheck.FullPackageNeeded;
        }

        return installed.Main == remote.Main && installed.Primary == remote.Primary && installed.Patch == remote.Patch
            ? RemoteVersionCheck.UpToDate
            : RemoteVersionCheck.FetchPatchList;
    }
}
