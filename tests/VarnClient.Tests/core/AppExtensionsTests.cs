/*
 * Pins down the conversion, text and range helpers that the client adds to plain values. Each test
 * calls the extension methods directly and needs no scene. Absent input gives null where a list or
 * vector is asked for, whereas input that cannot be read throws a FormatException whose exact
 * wording is checked.
 */
using System.Numerics;
using VarnClient.Extensions;

namespace VarnClient.Tests;

public sealed class AppExtensionsTests
{
    [Fact]
    public void ToListConvertsEveryPartAndEmptyTextGivesNone()
    {
        Assert.Equal([1u, 2u, 3u], "1,2,3".ToList<uint>(','));
        // Empty and null text both give null, not an empty list, so a caller has to check before
        // looping.
        Assert.Null(string.Empty.ToList<uint>(','));
        Assert.Null(((string?)null).ToList<uint>(','));
    }

    [Fact]
    public void ToListOfAnEmptyPartNamesThePartTheTextAndTheTargetType()
    {
        var error = Assert.Throws<FormatException>(() => "1,,3".ToList<uint>(','));

        // Parts are counted from 1, so the gap in "1,,3" is part 2, and the type appears under its
        // .NET name.
        Assert.Equal("Cannot convert part 2 \"\" of \"1,,3\" to UInt32.", error.Message);
    }

    [Fact]
    public void ToVec3ReadsThreeFloatsWithADecimalPoint()
    {
        Assert.Equal(new Vector3(1.5f, 2f, 3f), "1.5|2|3".ToVec3('|'));
        // Extra parts are ignored: the 9 is dropped. Too few parts are an error, as the next test
        // shows.
        Assert.Equal(new Vector2(-1f, 0.25f), "-1,0.25,9".ToVec2(','));
        Assert.Null(string.Empty.ToVec3('|'));
    }

    [Fact]
    public void ToVec3OfTooFewPartsSaysHowManyAreNeeded()
    {
        var error = Assert.Throws<FormatException>(() => "1|2".ToVec3('|'));

        Assert.Equal("Cannot read \"1|2\" as Vector3: it has 2 parts separated by '|', 3 are needed.", error.Message);
    }

    /// <summary>
    /// Rounding away from zero would give 3 for 2.5 and -3 for -2.5; only 3.5 comes out as 4 under
    /// both rules.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    [InlineData("42", 42)]
    public void ToIntRoundsHalvesToEvenAndParsesText(object value, int expected)
    {
        Assert.Equal(expected, value.ToInt());
    }

    [Fact]
    public void ConversionsReadEveryKindOfValue()
    {
        // Four billion is beyond an int but fits a uint; nine billion on the next line needs a
        // long.
        Assert.Equal(4000000000u, "4000000000".ToUint());
        Assert.Equal(9000000000L, 9000000000d.ToLong());
        Assert.Equal(1.25f, "1.25".ToFloat());
    }

    /// <summary>
    /// A number out of range is reported in the same way as unreadable text, as a FormatException
    /// and not an OverflowException.
    /// </summary>
    [Theory]
    [InlineData("abc", "Cannot convert the value \"abc\" (String) to Int32.")]
    [InlineData(1e20, "Cannot convert the value \"1E+20\" (Double) to Int32.")]
    public void UnconvertibleValueIsAnErrorNamingTheValueAndTheTargetType(object value, string message)
    {
        var error = Assert.Throws<FormatException>(() => value.ToInt());

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void VectorTextJoinsTheComponents()
    {
        var vec = new Vector3(1.9f, -2.7f, 3f);

        // Components are cut toward zero: 1.9 becomes 1 and -2.7 becomes -2, where rounding would
        // give 2 and -3.
        Assert.Equal("1,-2,3", vec.ToIntStr(','));
        Assert.Equal("1.9|-2.7|3", vec.ToStr('|'));
    }

    /// <summary>
    /// Empty and null input come back unchanged, so callers need no check of their own.
    /// </summary>
    [Theory]
    [InlineData("Hero", "hero", "Hero")]
    [InlineData("hero", "hero", "Hero")]
    [InlineData("", "", "")]
    [InlineData(null, null, null)]
    public void FirstCharacterChangesCaseAndTheRestStays(string? input, string? lower, string? upper)
    {
        Assert.Equal(lower, input.FirstCharToLower());
        Assert.Equal(upper, input.FirstCharToUpper());
    }

    [Fact]
    public void BetweenIncludesBothEnds()
    {
        Assert.True(5.Between(5, 10));
        Assert.True(10.Between(5, 10));
        Assert.False(11.Between(5, 10));
        Assert.False(((byte)4).Between((byte)5, (byte)10));
        Assert.True(ulong.MaxValue.Between(0ul, ulong.MaxValue));
        Assert.True(0.5f.Between(0f, 1f));
        Assert.False((-0.1).Between(0d, 1d));
    }

    [Fact]
    public void NearIncludesBothEndsOfTheDistance()
    {
        // 0.5, 1 and 1.5 are exact in binary, so these two checks hit the limit itself with no
        // rounding error.
        Assert.True(1.5f.Near(1f, 0.5f));
        Assert.True(0.5f.Near(1f, 0.5f));
        Assert.False(1.6f.Near(1f, 0.5f));
    }
}
