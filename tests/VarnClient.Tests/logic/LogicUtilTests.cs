/*
 * Checks the random draws of LogicUtil: integers exclude the upper end, floats stay between both
 * ends, and equal seeds give equal sequences.
 */
using FsCheck;
using FsCheck.Fluent;
using VarnClient.Logic;

namespace VarnClient.Tests.Logic;

public sealed class LogicUtilTests
{
    [Fact]
    public void RandomFromZeroToThreeGivesZeroOneOrTwoAndNeverThree()
    {
        var random = new LogicUtil(5);

        var drawn = Enumerable.Range(0, 2000).Select(_ => random.Random(0, 3)).ToHashSet();

        Assert.Equal([0, 1, 2], drawn.Order());
    }

    [Fact]
    public void EqualEndsGiveThatNumber()
    {
        var random = new LogicUtil(5);

        // Equal ends return that number even for integers, where an excluded upper end would
        // otherwise leave nothing to draw.
        Assert.Equal(4, random.Random(4, 4));
        Assert.Equal(2.5f, random.Random(2.5f, 2.5f));
    }

    [Fact]
    public void FloatsStayWithinBothEnds() =>
        Check.One(Config.QuickThrowOnFailure, Prop.ForAll<int, short, byte>((seed, low, width) =>
        {
            // Eighths and quarters of this size are exact as floats, so rounding cannot blur the
            // ends. For example, low -16 and width 6 give -2 to -0.5, and width 0 gives equal
            // ends.
            var min = low / 8f;
            var max = min + (width / 4f);
            var value = new LogicUtil(seed).Random(min, max);
            return value >= min && value <= max;
        }));

    [Fact]
    public void TheSameSeedDrawsTheSameNumbers()
    {
        var first = new LogicUtil(42);
        var second = new LogicUtil(42);

        // Integer and float draws alternate, so the two kinds must also stay in step when mixed.
        Assert.Equal(
            Enumerable.Range(0, 50).Select(_ => (first.Random(0, 100), first.Random(0.5f, 2f))),
            Enumerable.Range(0, 50).Select(_ => (second.Random(0, 100), second.Random(0.5f, 2f))));
    }
}
