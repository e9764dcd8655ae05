namespace VarnCommon.Data;

/// <summary>What the installed resources need, measured against the version the server announces.</summary>
public enum RemoteVersionCheck
{
    /// <summary>All three parts are equal: nothing to update.</summary>
    UpToDate,

    /// <summary>Some part differs and the installed resources can be patched: fetch the patch list.</summary>
    FetchPatchList,

    /// <summary>The installed main or primary version is lower: only a new full package helps.</summary>
    FullPackageNeeded,
}
