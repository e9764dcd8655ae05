/*
 * Tests the SnowFlake id generator against a clock the tests control. An id holds the milliseconds
 * since Epoch shifted by 22 bits, the datacenter id by 17, the machine id by 12, and a sequence in
 * the low 12 bits. Clock, ids and sequence are shared by all instances, so the constructor
 * installs a SteppedClock before each test and Dispose puts the system clock back.
 */
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class SnowFlakeTests : IDisposable
{
    private const long Epoch = 687888001020L;
    /// <summary>
    /// Starts 1000 ms past the epoch, hence the 1000L &lt;&lt; 22 in the expected ids.
    /// </summary>
    private readonly SteppedClock _clock = new(Epoch + 1000);

    public SnowFlakeTests() => SnowFlake.UseClock(_clock);

    public void Dispose() => SnowFlake.UseClock(new SystemSnowFlakeClock());

    [Fact]
    public void IdPutsTimestampDatacenterMachineAndSequenceInTheirBits()
    {
        var generator = new SnowFlake(2, 1);

        generator.GetId();
        generator.GetId();
        generator.GetId();
        var id = generator.GetId();

        // The constructor takes the machine (2) before the datacenter (1); the fourth id of one
        // millisecond has sequence 3.
        Assert.Equal((1000L << 22) + (1L << 17) + (2L << 12) + 3, id);
    }

    [Fact]
    public void FirstIdHasSequenceZeroAndEveryInstanceDrawsFromOneSequence()
    {
        var first = new SnowFlake(0, 0).GetId();
        var second = SnowFlake.Ins().GetId();

        Assert.Equal(1000L << 22, first);
        Assert.Equal((1000L << 22) + 1, second);
    }

    [Fact]
    public void The4097thIdOfOneMillisecondWaitsForTheNextWithSequenceZero()
    {
        var generator = new SnowFlake(0, 0);
        var ids = new List<long>();
        // Sequences 0 to 4095 use up the 12 bits, so the 4097th call sleeps once, which moves the
        // clock to 1001, and numbering restarts at zero.
        for (var i = 0; i < 4097; i++)
        {
            ids.Add(generator.GetId());
        }

        Assert.Equal((1000L << 22) + 4095, ids[4095]);
        Assert.Equal(1001L << 22, ids[4096]);
        Assert.Equal(1, _clock.Sleeps);
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void ClockThatStandsStillFailsAfterTenWaits()
    {
        var generator = new SnowFlake(0, 0);
        for (var i = 0; i < 4096; i++)
        {
            generator.GetId();
        }

        _clock.Frozen = true;
        var error = Assert.Throws<InvalidOperationException>(() => generator.GetId());

        Assert.Equal("机器的时间可能不对", error.Message);
        Assert.Equal(10, _clock.Sleeps);
    }

    [Fact]
    public void ClockGoingBackRaisesAndIdsResumeOnceItHasCaughtUp()
    {
        var generator = new SnowFlake(0, 0);
        var before = generator.GetId();

        _clock.Now -= 5;
        var error = Assert.Throws<InvalidOperationException>(() => generator.GetId());
        _clock.Now += 6;

        Assert.Equal("时间戳比上一次生成ID时时间戳还小，故异常", error.Message);
        Assert.True(generator.GetId() > before);
    }

    [Fact]
    public void ClockBeforeTheEpochGivesNegativeIds()
    {
        _clock.Now = Epoch - 1;

        Assert.True(new SnowFlake(0, 0).GetId() < 0);
    }

    [Fact]
    public void MachineIdAbove31IsRefused()
    {
        // Created for its effect on the shared machine id: the value 3 survives the refused 32,
        // and -1 then leaves it untouched.
        new SnowFlake(3, 0);

        var error = Assert.Throws<ArgumentException>(() => new SnowFlake(32));

        Assert.Equal("机器码ID非法", error.Message);
        Assert.Equal(3L << 12, new SnowFlake(-1).GetId() - (1000L << 22));
    }

    [Fact]
    public void DatacenterIdAbove31IsRefusedAfterTheMachineIdWasSet()
    {
        // The failed call below has already stored machine id 5 when it rejects datacenter 32, so
        // the last id combines the new 5 with the old 4.
        new SnowFlake(0, 4);

        var error = Assert.Throws<ArgumentException>(() => new SnowFlake(5, 32));

        Assert.Equal("数据中心ID非法", error.Message);
        Assert.Equal((4L << 17) + (5L << 12), new SnowFlake(-1, -1).GetId() - (1000L << 22));
    }

    [Fact]
    public void ParameterlessGeneratorPutsTheMachineIdBackToZero()
    {
        new SnowFlake(7, 0);

        var id = new SnowFlake().GetId();

        Assert.Equal(1000L << 22, id);
    }

    /// <summary>A clock that moves only when the generator waits, unless frozen.</summary>
    private sealed class SteppedClock(long start) : ISnowFlakeClock
    {
        public long Now { get; set; } = start;

        public bool Frozen { get; set; }

        public int Sleeps { get; private set; }

        public long Timestamp() => Now;

        public void Sleep()
        {
            Sleeps++;
            if (!Frozen)
            {
                Now++;
            }
        }
    }
}
