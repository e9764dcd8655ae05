/*
 * Drives the timer service by hand, passing each update its elapsed seconds, so no test depends on
 * real time. AddTimer takes a first delay, a repeat interval, a callback with its parameter, a
 * run-now switch and optionally a resource the timer owns; CreateTicker counts updates instead of
 * seconds. One OnUpdate visits timers from the last to the first and then the tickers. Most cases
 * concern changes made during such a pass: a callback that removes, adds, clears or throws.
 */
using VarnClient.Component;

namespace VarnClient.Tests;

public sealed class CTimerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the client is started before the service is
    /// fetched from CTimer.Create below.
    /// </summary>
    private readonly ClientScene _client = ClientScene.Started();
    private readonly CTimer _service = CTimer.Create();
    private readonly List<string> _fired = [];

    public void Dispose() => _client.Dispose();

    [Fact]
    public void CreateReturnsTheSingleServiceAndInitializeTurnsItsTickOn()
    {
        _service.Initialize();

        Assert.Same(_service, CTimer.Create());
        Assert.True(_service.isOnUpdate);
    }

    [Fact]
    public void RepeatingTimerOfHalfASecondFiresOnEveryThirdUpdateOfPointTwo()
    {
        var updates = new List<int>();
        var update = 0;
        // The callback captures the variable, not its value, so it records the number of the
        // update in which it fires.
        _service.AddTimer(0f, 0.5f, _ => updates.Add(update), null, runNow: false);

        for (update = 1; update <= 9; update++)
        {
            // The tick goes 0.2, 0.4, 0.6, and the third update is the first to reach 0.5.
            _service.OnUpdate(0.2f);
        }

        // The tick restarts from 0 at each firing; with the excess carried over the second firing would come on update 5.
        Assert.Equal([3, 6, 9], updates);
    }

    [Fact]
    public void RepeatingTimerWithRunNowFiresOnTheFirstUpdate()
    {
        _service.AddTimer(0f, 1f, p => _fired.Add((string)p!), "now", runNow: true);

        // A hundredth of a second is far short of the one-second interval, so only the run-now
        // switch can cause this firing.
        _service.OnUpdate(0.01f);

        Assert.Equal(["now"], _fired);
    }

    [Fact]
    public void OneShotTimerFiresOnceThenIsDisposedAndReleasesWhatItOwns()
    {
        var owned = new CountingResource();
        // An interval of 0 makes the timer fire once. It is due after 0.3 seconds: the first
        // update reaches 0.2 and the second 0.4.
        var timer = _service.AddTimer(0.3f, 0f, p => _fired.Add((string)p!), "once", runNow: false, owned);

        _service.OnUpdate(0.2f);
        Assert.Empty(_fired);
        _service.OnUpdate(0.2f);
        // One update more than needed, to show that the timer does not fire again.
        _service.OnUpdate(0.2f);

        Assert.Equal(["once"], _fired);
        Assert.Equal(1, owned.Releases);
        Assert.True(timer.IsExpired);
        Assert.DoesNotContain(timer, _service.Timers);
    }

    /// <summary>
    /// The first case is a repeating timer, the second a one-shot, which the service would drop by
    /// itself after firing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.1f, 0f)]
    public void TimerRemovedFromItsOwnCallbackNeverFiresAgainAndIsReleasedOnce(float expires, float interval)
    {
        var owned = new CountingResource();
        var calls = 0;
        // Declared first because the callback refers to it; by the time the callback runs,
        // AddTimer has returned and the variable is set.
        TimerInfo? timer = null;
        timer = _service.AddTimer(expires, interval, _ =>
        {
            calls++;
            _service.RemoveTimer(timer);
        }, null, runNow: false, owned);

        for (var i = 0; i < 5; i++)
        {
            _service.OnUpdate(0.2f);
        }

        // Removes a timer that is already gone; the release count below must still be 1.
        _service.RemoveTimer(timer);
        _service.OnUpdate(0.2f);

        Assert.Equal(1, calls);
        Assert.Equal(1, owned.Releases);
        Assert.Empty(_service.Timers);
    }

    [Fact]
    public void RemovingNullDoesNothing()
    {
        _service.AddTimer(0f, 0.1f, _ => _fired.Add("kept"), null, runNow: false);

        _service.RemoveTimer(null);
        _service.OnUpdate(0.1f);

        Assert.Equal(["kept"], _fired);
    }

    [Fact]
    public void TimerAddedFromACallbackIsNotAdvancedInThatUpdate()
    {
        _service.AddTimer(0.1f, 0f, _ =>
        {
            _fired.Add("outer");
            // With run-now set, this timer fires on the first update that visits it. Its absence
            // after the first update proves that the running pass leaves it out.
            _service.AddTimer(0f, 0.1f, _ => _fired.Add("inner"), null, runNow: true);
        }, null, runNow: false);

        _service.OnUpdate(0.1f);
        Assert.Equal(["outer"], _fired);

        _service.OnUpdate(0.1f);
        Assert.Equal(["outer", "inner"], _fired);
    }

    [Fact]
    public void TimerRemovedBeforeItsTurnInAPassIsSkipped()
    {
        // Both timers are due in the same update, so only its removal by the other callback keeps
        // this one from firing.
        var first = _service.AddTimer(0.1f, 0f, _ => _fired.Add("first"), null, runNow: false);
        _service.AddTimer(0.1f, 0f, _ =>
        {
            _fired.Add("second");
            _service.RemoveTimer(first);
        }, null, runNow: false);

        _service.OnUpdate(0.1f);
        // Shows that the removed timer does not fire late either.
        _service.OnUpdate(0.1f);

        // The pass visits from the last timer to the first.
        Assert.Equal(["second"], _fired);
        Assert.Empty(_service.Timers);
    }

    [Fact]
    public void FailingOneShotTimerPropagatesAndDoesNotFireAgain()
    {
        var calls = 0;
        _service.AddTimer(0.1f, 0f, _ =>
        {
            calls++;
            throw new InvalidOperationException("callback failed");
        }, null, runNow: false);

        // The exception reaches the caller of OnUpdate, yet the timer is removed all the same, so
        // the next update runs without it.
        Assert.Throws<InvalidOperationException>(() => _service.OnUpdate(0.1f));
        _service.OnUpdate(0.1f);

        Assert.Equal(1, calls);
        Assert.Empty(_service.Timers);
    }

    [Fact]
    public void TickerOfFrameCountTwoFiresOnTheThirdUpdateExactlyOnce()
    {
        var updates = new List<int>();
        var update = 0;
        // The key is the type id handed to the action and the value is the number of updates to
        // let pass: with 2, updates 1 and 2 only count down and update 3 fires.
        _service.CreateTicker(new Dictionary<uint, uint> { [7] = 2 }, "hit", (typeId, p) => updates.Add(update));

        for (update = 1; update <= 6; update++)
        {
            // No time passes at all, which shows that tickers depend on the number of updates
            // alone.
            _service.OnUpdate(0f);
        }

        Assert.Equal([3], updates);
        Assert.Empty(_service.Tickers);
    }

    [Fact]
    public void TickersOfOneCallWithTheSameCountFireInOneUpdateTheLastAppendedFirst()
    {
        // A count of 0 fires on the very next update. The entries are appended in the order 1, 2
        // and visited from the end, so 2 comes first.
        _service.CreateTicker(
            new Dictionary<uint, uint> { [1] = 0, [2] = 0 },
            "param",
            (typeId, p) => _fired.Add($"{typeId} {p}"));

        _service.OnUpdate(0f);

        Assert.Equal(["2 param", "1 param"], _fired);
    }

    [Fact]
    public void FailingTickerPropagatesAndDoesNotFireAgain()
    {
        var calls = 0;
        _service.CreateTicker(new Dictionary<uint, uint> { [1] = 0 }, null, (_, _) =>
        {
            calls++;
            throw new InvalidOperationException("action failed");
        });

        // As with timers, the failure reaches the caller and the ticker is gone afterwards.
        Assert.Throws<InvalidOperationException>(() => _service.OnUpdate(0f));
        _service.OnUpdate(0f);

        Assert.Equal(1, calls);
        Assert.Empty(_service.Tickers);
    }

    [Fact]
    public void TickerWithoutActionIsRefusedAtCreation()
    {
        // The null action is rejected when the ticker is created, not later inside an update.
        Assert.Throws<ArgumentNullException>(() =>
            _service.CreateTicker(new Dictionary<uint, uint> { [1] = 0 }, null, null!));
    }

    [Fact]
    public void ClearAllTimerFromACallbackEndsThePassAndReleasesEveryTimerOnce()
    {
        var owned = new CountingResource();
        // Added first and therefore visited last: it is due in the same update, but the other
        // callback clears it before its turn.
        _service.AddTimer(0f, 0.1f, _ => _fired.Add("cleared before its turn"), null, runNow: false, owned);
        _service.AddTimer(0.1f, 0f, _ =>
        {
            _fired.Add("clearing");
            _service.ClearAllTimer();
        }, null, runNow: false);
        // Would fire on the first update. It never does, because timers are handled before tickers
        // and the clearing callback removes both kinds.
        _service.CreateTicker(new Dictionary<uint, uint> { [1] = 0 }, null, (_, _) => _fired.Add("ticker"));

        _service.OnUpdate(0.1f);
        _service.OnUpdate(0.1f);

        Assert.Equal(["clearing"], _fired);
        // The timer that never fired still has its resource released, exactly once.
        Assert.Equal(1, owned.Releases);
        Assert.Empty(_service.Timers);
        Assert.Empty(_service.Tickers);
    }
}
