/*
 * Covers further static helpers of the global Utility class: number and text conversion, digests,
 * time stamps, random values, the data path, memory clearing and watches. The data path, memory
 * and watch tests start a ClientScene first, while the others call the helpers directly.
 * LoadWeakly serves the memory test, which must observe an asset without keeping it alive.
 */
using System.Runtime.CompilerServices;
using Morrowfenwick.Engine.Resources;

namespace VarnClient.Tests;

public sealed class UtilityTests
{
    /// <summary>
    /// 2.125 and 2.375 are exact in binary and lie midway between two results, so they show ties
    /// going to the even digit: 2.12 and 2.38.
    /// </summary>
    [Theory]
    [InlineData(2.125, 2.12f)]
    [InlineData(2.375, 2.38f)]
    [InlineData("3.14159", 3.14f)]
    public void FloatRoundsToTwoDecimalsHalvesToEven(object value, float expected)
    {
        Assert.Equal(expected, global::Utility.Float(value));
    }

    [Fact]
    public void IntegerHelpersConvertLikeTheValueParsers()
    {
        Assert.Equal(2, global::Utility.Int(2.5));
        Assert.Equal(4L, global::Utility.Long("4"));
        Assert.Equal(0.12, global::Utility.TakeDecimalPointBit(0.125, 2));
    }

    /// <summary>
    /// A larger unit starts above its limit, not at it: 1024 stays 1024.00B and 1048576 stays
    /// 1024.00KB, while one byte over 1073741824 reads 1.0GB.
    /// </summary>
    [Theory]
    [InlineData(2048L, 1, "2.0KB")]
    [InlineData(1024L, 2, "1024.00B")]
    [InlineData(1048576L, 2, "1024.00KB")]
    [InlineData(1073741825L, 1, "1.0GB")]
    [InlineData(3145728L, 0, "3MB")]
    public void FileSizeTextUsesExclusiveLimits(long size, int decimals, string expected)
    {
        Assert.Equal(expected, global::Utility.GetFileSizeWithB(size, decimals));
    }

    [Theory]
    [InlineData("2048", 1, "2.0KB")]
    [InlineData("abc", 0, "0B")]
    [InlineData(null, 0, "0B")]
    public void FileSizeOfTextCountsTextThatIsNoNumberAsZero(string? size, int decimals, string expected)
    {
        Assert.Equal(expected, global::Utility.GetFileSizeWithB(size, decimals));
    }

    /// <summary>
    /// Text without an underscore comes back whole; with several, the last one counts.
    /// </summary>
    [Theory]
    [InlineData("player_1001", "1001")]
    [InlineData("1001", "1001")]
    [InlineData("a_b_7", "7")]
    public void UidIsTheTextAfterTheLastUnderscore(string uid, string expected)
    {
        Assert.Equal(expected, global::Utility.Uid(uid));
    }

    [Fact]
    public void TextHelpersTrimTheirMarkers()
    {
        // The suffix is dropped, not applied: 1.5k reads as 1.5, not 1500.
        Assert.Equal(1.5f, global::Utility.GetSameViewNum("1.5k"));
        Assert.Equal(12f, global::Utility.GetSameViewNum("12"));
        Assert.Equal("{\"a\":1}", global::Utility.ParseHTJson("{\n\t\"a\":1\n}"));
        Assert.Equal("Hero", global::Utility.ClearStrClone("Hero(Clone)"));
        Assert.Equal("Hero", global::Utility.ClearStrClone("Hero"));
        Assert.Equal("Bag_1280", global::Utility.GetUINameByRes("Bag"));
    }

    [Fact]
    public void ListIsInvalidWhenAbsentOrEmpty()
    {
        Assert.True(global::Utility.IsInvalid<int>(null));
        Assert.True(global::Utility.IsInvalid(new List<int>()));
        Assert.False(global::Utility.IsInvalid(new[] { 1 }));
    }

    [Fact]
    public void DigestsOfAbcMatchTheReferenceValue()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", global::Utility.md5("abc"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", global::Utility.MD5("abc"));
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", global::Utility.MD5Encrypt("abc"));
    }

    [Fact]
    public void UnixTimeStampsCountWholeSecondsFromTheEpoch()
    {
        // The 900 ms must be cut off, not rounded up to 1634572802, so converting back yields the
        // whole second.
        var moment = new DateTime(2021, 10, 18, 16, 0, 1, 900, DateTimeKind.Utc);

        Assert.Equal(1634572801L, global::Utility.UnixTimeStamp(moment));
        Assert.Equal(moment.AddMilliseconds(-900), global::Utility.FromUnixTimeStamp(1634572801L));
        Assert.Equal(DateTimeKind.Utc, global::Utility.UST.Kind);
    }

    [Fact]
    public void RandomIntegersNeverReachTheUpperBound()
    {
        var seen = Enumerable.Range(0, 200).Select(_ => global::Utility.Random(0, 3)).ToHashSet();

        // A subset is enough: demanding all three values could fail by chance.
        Assert.Subset(new HashSet<int> { 0, 1, 2 }, seen);
        Assert.InRange(global::Utility.Random(1f, 2f), 1f, 2f);
    }

    [Theory]
    [InlineData(VarnClient.Define.AppPlatform.Desktop, "/opt/mfw/Packaged/")]
    [InlineData(VarnClient.Define.AppPlatform.Ios, "/opt/mfw/Raw/")]
    public void TheDataPathIsThePackagedContentFolder(VarnClient.Define.AppPlatform platform, string expected)
    {
        using var client = ClientScene.Started(folder: "/opt/mfw");
        AppConst.Platform = platform;

        Assert.Equal(expected, global::Utility.DataPath);
    }

    [Fact]
    public void ClearMemoryLetsGoOfTheBuiltInAssetsNothingHoldsAndKeepsTheOthers()
    {
        using var client = ClientScene.Started(new MemoryResourceSource().Add("held.txt", "held").Add("dropped.txt", "dropped"));
        var resources = client.Host.Resources;
        var held = resources.Load<TextAsset>("held")!;
        // Held through a weak reference alone, whereas held is a strong one that is used again
        // after ClearMemory and so stays reachable. Loading the dropped path afterwards must still
        // work.
        var dropped = LoadWeakly(resources, "dropped");

        global::Utility.ClearMemory();

        Assert.False(dropped.TryGetTarget(out _));
        Assert.Same(held, resources.Load<TextAsset>("held"));
        Assert.Equal("dropped", resources.Load<TextAsset>("dropped")!.Text);
    }

    [Fact]
    public void WatchesLogTheirLinesWithTimeStamps()
    {
        using var client = ClientScene.Started();
        using var log = new LogCapture();

        global::Utility.StartWatch();
        global::Utility.ResetWatchRestart("load");
        global::Utility.StopWatchDebugTime("load");
        global::Utility.StartWatch1();
        global::Utility.ResetWatchRestart1("parse");
        global::Utility.StopWatchDebugTime1("parse");

        // Checks the shape of the time, as its digits differ from run to run.
        var stamp = @"\d\d:\d\d:\d\d \d\d\d";
        Assert.Collection(
            log.Messages,
            line => Assert.Equal("watch start", line),
            line => Assert.Matches($"^watch restart load - {stamp}$", line),
            line => Assert.Matches($@"^watch stop load - \d+ = {stamp}$", line),
            line => Assert.Matches($"^watch1 start {stamp}$", line),
            line => Assert.Matches($"^watch1 restart    parse - {stamp}$", line),
            line => Assert.Matches($@"^watch1 stop parse - \d+ = {stamp}$", line));
    }

    /// <summary>
    /// Kept out of line so that no temporary strong reference to the asset lingers in the test's
    /// own stack frame, where it could keep the asset alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<TextAsset> LoadWeakly(BuiltinResources resources, string path) =>
        new(resources.Load<TextAsset>(path)!);
}
