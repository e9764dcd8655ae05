/*
 * Checks that PackagedArchiveName splits datas_35.zip into folder and count and rebuilds it with
 * ToString. Misfits make TryParse return false with null and make Parse throw a FormatException
 * that quotes the name.
 */
using VarnCommon.Data;

namespace VarnCommon.Tests.Data;

public sealed class PackagedArchiveNameTests
{
    [Fact]
    public void TheNameGivesTheFolderAndTheFileCount()
    {
        var name = PackagedArchiveName.Parse("datas_35.zip");

        Assert.Equal(new PackagedArchiveName("datas", 35), name);
        Assert.Equal("datas_35.zip", name.ToString());
    }

    /// <summary>
    /// 4294967296 is one more than 32 unsigned bits can hold, and .._3.zip would name the parent
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("datas_35.tar")]
    [InlineData("datas.zip")]
    [InlineData("datas_35_1.zip")]
    [InlineData("_35.zip")]
    [InlineData("datas_-1.zip")]
    [InlineData("datas_4294967296.zip")]
    [InlineData(".._3.zip")]
    public void NamesThatDoNotFitAreRefused(string fileName)
    {
        Assert.False(PackagedArchiveName.TryParse(fileName, out var name));
        Assert.Null(name);
        Assert.Contains(fileName, Assert.Throws<FormatException>(() => PackagedArchiveName.Parse(fileName)).Message, StringComparison.Ordinal);
    }
}
