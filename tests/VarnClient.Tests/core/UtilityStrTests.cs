/*
 * Shows that UtilityStr.Concat reuses one string object per total length and overwrites its
 * characters, so a result keeps its text only until the next call of that length. Null parts, the
 * caller's own strings and memcopy are checked as well.
 */
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class UtilityStrTests : IDisposable
{
    private readonly ClientScene _client = ClientScene.Started();

    public void Dispose() => _client.Dispose();

    [Fact]
    public void ConcatOfOneTotalLengthReusesOneString()
    {
        var first = UtilityStr.Concat("ab", "c");
        Assert.Equal("abc", first);

        var second = UtilityStr.Concat("x", "yz");

        Assert.Same(first, second);
        Assert.Equal("xyz", first);
    }

    [Fact]
    public void ConcatJoinsUpToSixPartsAndTreatsNullAsEmpty()
    {
        Assert.Equal("a1b2c3", UtilityStr.Concat("a", "1", "b", "2", "c", "3"));
        Assert.Equal("ab-c", UtilityStr.Concat("ab", null, "-", "c"));
        Assert.Equal("hello", UtilityStr.Concat("he", "l", "l", "o", string.Empty));
        Assert.Same(string.Empty, UtilityStr.Concat(null, string.Empty));
    }

    [Fact]
    public void ConcatNeverOverwritesTheCallersStrings()
    {
        var literal = "unique-literal-of-this-test";

        // With a single non-empty part it would be tempting to return the literal itself, but the
        // next call of that length would then overwrite it.
        var joined = UtilityStr.Concat(literal, string.Empty);
        UtilityStr.Concat(new string('z', literal.Length), string.Empty);

        Assert.Equal("unique-literal-of-this-test", literal);
        Assert.NotSame(literal, joined);
    }

    [Fact]
    public void MemcopyCopiesTheGivenNumberOfBytes()
    {
        var destination = new byte[4];

        UtilityStr.memcopy(destination, [1, 2, 3, 4], 3);

        Assert.Equal([1, 2, 3, 0], destination);
    }
}
