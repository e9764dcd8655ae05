/*
 * Checks two version decisions: installed against remote, which picks one of three outcomes, and
 * packaged against installed, which answers yes or no.
 */
using VarnCommon.Data;

namespace VarnCommon.Tests.Data;

public sealed class VersionComparisonTests
{
    /// <summary>
    /// Main and primary are each compared alone: 2.0.3 against 1.5.1 needs the full package because
    /// primary 0 is below 5, though main 2 is above 1. A lower remote patch still fetches the patch
    /// list.
    /// </summary>
    [Theory]
    [InlineData("1.0.5", "1.0.5", RemoteVersionCheck.UpToDate)]
    [InlineData("1.0.5\n", "1.0.5", RemoteVersionCheck.UpToDate)]
    [InlineData("1.0.5", "1.0.7", RemoteVersionCheck.FetchPatchList)]
    [InlineData("1.0.9", "1.0.5", RemoteVersionCheck.FetchPatchList)]
    [InlineData("2.1.0", "1.0.0", RemoteVersionCheck.FetchPatchList)]
    [InlineData("2.0.3", "1.5.1", RemoteVersionCheck.FullPackageNeeded)]
    [InlineData("1.0.9", "2.0.0", RemoteVersionCheck.FullPackageNeeded)]
    [InlineData("1.0.9", "1.1.0", RemoteVersionCheck.FullPackageNeeded)]
    public void InstalledAgainstRemoteComparesEachPairOnItsOwn(string installed, string remote, RemoteVersionCheck expected)
    {
        Assert.Equal(expected, VersionComparison.CheckAgainstRemote(VersionInfo.Parse(installed), VersionInfo.Parse(remote)));
    }

    /// <summary>
    /// Main and primary play no part: with 9.9.12 packaged, an installed 1.0.3 is out of date since
    /// 12 exceeds 3.
    /// </summary>
    [Theory]
    [InlineData("1.0.12", "1.0.11", true)]
    [InlineData("1.0.12", "1.0.12", false)]
    [InlineData("1.0.12", "9.9.13", false)]
    [InlineData("9.9.12", "1.0.3", true)]
    public void PackagedAgainstInstalledLooksOnlyAtThePatchVersions(string packaged, string installed, bool outOfDate)
    {
        Assert.Equal(outOfDate, VersionComparison.IsInstalledOutOfDate(VersionInfo.Parse(packaged), VersionInfo.Parse(installed)));
    }
}
