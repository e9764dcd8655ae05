/*
 * Pins down how a version text becomes three parts, each held both as text and as a number, and
 * which texts are refused for what reason.
 */
using VarnCommon.Data;

namespace VarnCommon.Tests.Data;

public sealed class VersionInfoTests
{
    /// <summary>
    /// The line break stays in the patch text, so ToString gives the input back, while the numeric
    /// Patch is 12.
    /// </summary>
    [Fact]
    public void TheFileTextKeepsItsLineBreakButComparesAsANumber()
    {
        var version = VersionInfo.Parse("1.0.12\n");

        Assert.Equal(("1", "0", "12\n"), (version.mainVersion, version.primaryVersion, version.patchVersion));
        Assert.Equal((1, 0, 12L), (version.Main, version.Primary, version.Patch));
        Assert.Equal("1.0.12\n", version.ToString());
    }

    [Fact]
    public void PartsAfterTheThirdAreIgnored()
    {
        var version = VersionInfo.Parse("1.0.12.7");

        Assert.Equal("1.0.12", version.ToString());
        Assert.Equal(12L, version.Patch);
    }

    /// <summary>
    /// 5,000,000,000 is above the largest unsigned 32-bit value, 4,294,967,295, so Patch needs a
    /// 64-bit type.
    /// </summary>
    [Fact]
    public void ThePatchVersionTakesSixtyFourBits()
    {
        Assert.Equal(5_000_000_000L, VersionInfo.Parse("3.1.5000000000").Patch);
    }

    /// <summary>
    /// Range and sign are checked as well: 3000000000 overflows a 32-bit int, a plus before the
    /// patch is refused like a minus, and "1.0." has three parts with an empty last one.
    /// </summary>
    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("1.0", "2 part(s)")]
    [InlineData("a.0.1", "main version 'a'")]
    [InlineData("1.x.1", "primary version 'x'")]
    [InlineData("1.0.", "patch version ''")]
    [InlineData("3000000000.0.1", "main version '3000000000'")]
    [InlineData("-1.0.1", "main version '-1'")]
    [InlineData("1.-2.1", "primary version '-2'")]
    [InlineData("1.0.-12", "patch version '-12'")]
    [InlineData("1.0.+12", "patch version '+12'")]
    public void ATextThatIsNotAVersionIsRefusedWithItsReason(string? text, string reason)
    {
        Assert.False(VersionInfo.TryParse(text, out var version, out var error));

        Assert.Null(version);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}
