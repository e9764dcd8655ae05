/*
 * Exercises Messenger, a static table of listeners kept by event name, through adding,
 * broadcasting, removing and cleaning up. The handlers append to _calls, from which the tests read
 * who was called, with what and in which order. Because the table is shared, events are usually
 * named through _event, which differs for each test. Missing listeners and mismatched signatures
 * surface as BroadcastException or ListenerException, and the exact messages are asserted where
 * they tell one cause from another.
 */
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class MessengerTests : IDisposable
{
    private readonly ClientScene _client = ClientScene.Started();
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the GUID gives each its own
    /// name, and a listener left behind by one test can't answer another's broadcast.
    /// </summary>
    private readonly string _event = "Test" + Guid.NewGuid().ToString("N");
    private readonly List<string> _calls = [];

    public void Dispose() => _client.Dispose();

    [Fact]
    public void BroadcastOfAnEventNobodyEverListenedToRaisesNoListenerFound()
    {
        var error = Assert.Throws<Messenger.BroadcastException>(() => Messenger.Broadcast(_event, 1L));

        Assert.Equal(
            $"Broadcasting message \"{_event}\" but no listener found. Try marking the message with Messenger.MarkAsPermanent.",
            error.Message);
    }

    [Fact]
    public void BroadcastAfterTheLastListenerWasRemovedRaisesNoListenerFound()
    {
        // Adding and then removing must leave the name as if it had never been used: the broadcast
        // fails with the no-listener message, not with the one about signatures.
        Messenger.AddListener<long>(_event, OnLong);
        Messenger.RemoveListener<long>(_event, OnLong);

        var error = Assert.Throws<Messenger.BroadcastException>(() => Messenger.Broadcast(_event, 1L));

        Assert.Contains("but no listener found", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void BroadcastSeesEveryChangeOfTheTableWhateverStringObjectNamesTheEvent()
    {
        // A second string object with equal characters; a lookup that compared references instead
        // of text would miss the entry.
        var sameText = new string(_event.AsSpan());
        Messenger.AddListener<long>(_event, OnLong);
        Messenger.Broadcast(_event, 1L);
        Messenger.Broadcast(sameText, 2L);

        Messenger.RemoveListener<long>(_event, OnLong);
        // The same name was delivered twice just before, so a remembered lookup that outlived the
        // removal would wrongly still call OnLong.
        Assert.Throws<Messenger.BroadcastException>(() => Messenger.Broadcast(_event, 3L));

        Messenger.AddListener<uint>(sameText, OnUint);
        Messenger.Broadcast(_event, 4u);
        // The name now belongs to a uint listener, so a long payload fails on its signature.
        Assert.Throws<Messenger.BroadcastException>(() => Messenger.Broadcast(_event, 5L));

        Messenger.Cleanup();
        Assert.Throws<Messenger.BroadcastException>(() => Messenger.Broadcast(sameText, 6u));
        Assert.Equal(["long 1", "long 2", "uint 4"], _calls);
    }

    [Fact]
    public void ANameWhoseStringHasItsStorageReusedReachesOnlyTheListenersOfWhatItSpellsNow()
    {
        // UtilityStr.Concat reuses one string per total length, so the characters of this key
        // change as soon as another six-character text is built.
        var reused = UtilityStr.Concat("Reuse", "A");
        Messenger.AddListener<long>(reused, OnLong);
        Messenger.Broadcast(reused, 1L);

        Assert.Same(reused, UtilityStr.Concat("Reuse", "B"));
        Messenger.AddListener<long>("ReuseB", OnOtherLong);
        // The same object now spells ReuseB and must reach OnOtherLong, while the literal ReuseA
        // below still finds OnLong. The table therefore can't depend on the characters of the
        // string it was handed at registration.
        Messenger.Broadcast(reused, 2L);
        Messenger.Broadcast("ReuseA", 3L);
        Messenger.RemoveListener<long>("ReuseA", OnLong);

        Assert.Equal(["long 1", "other 2", "long 3"], _calls);
        Assert.Throws<Messenger.BroadcastException>(() => Messenger.Broadcast("ReuseA", 4L));
    }

    [Fact]
    public void ListenerOfAnotherSignatureIsRefusedAndTheFirstStaysRegistered()
    {
        Messenger.AddListener<long>(_event, OnLong);

        // The refused call must leave the entry as it was, which the broadcast of 7 proves by
        // reaching OnLong.
        var error = Assert.Throws<Messenger.ListenerException>(() => Messenger.AddListener<uint>(_event, OnUint));
        Messenger.Broadcast(_event, 7L);

        Assert.Equal(
            $"Attempting to add listener with inconsistent signature for event type {_event}. " +
            "Current listeners have type Callback<Int64> and listener being added has type Callback<UInt32>",
            error.Message);
        Assert.Equal(["long 7"], _calls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void BroadcastOfAnotherSignatureRaisesAndCallsNobody(int arity)
    {
        Messenger.AddListener<long>(_event, OnLong);

        var error = Assert.Throws<Messenger.BroadcastException>(() =>
        {
            if (arity == 0)
            {
                Messenger.Broadcast(_event);
            }
            else
            {
                Messenger.Broadcast(_event, 1L, 2L);
            }
        });

        Assert.Equal(
            $"Broadcasting message \"{_event}\" but listeners have a different signature than the broadcaster.",
            error.Message);
        Assert.Empty(_calls);
    }

    [Fact]
    public void ListenerOfABaseClassDoesNotMatchABroadcastOfTheDerivedClass()
    {
        // A string could be passed to this listener, but Broadcast infers string as its type
        // argument, and Callback<string> isn't the registered Callback<object>.
        Messenger.AddListener<object>(_event, _ => _calls.Add("object"));

        Assert.Throws<Messenger.BroadcastException>(() => Messenger.Broadcast(_event, "text"));
        Assert.Empty(_calls);
    }

    [Fact]
    public void RemovingAListenerThatWasNeverAddedChangesNothing()
    {
        Messenger.AddListener<long>(_event, OnLong);

        // The event is known and the signature fits, so an unregistered delegate is ignored
        // silently; an unknown event or another signature would throw.
        Messenger.RemoveListener<long>(_event, OnOtherLong);
        Messenger.Broadcast(_event, 3L);

        Assert.Equal(["long 3"], _calls);
    }

    [Fact]
    public void ListenerAddedTwiceIsCalledTwiceAndOneRemovalLeavesOne()
    {
        Messenger.AddListener<long>(_event, OnLong);
        Messenger.AddListener<long>(_event, OnLong);
        Messenger.Broadcast(_event, 1L);

        // Registrations aren't merged: two adds give two calls, and one removal takes out a single
        // occurrence, so value 2 arrives once.
        Messenger.RemoveListener<long>(_event, OnLong);
        Messenger.Broadcast(_event, 2L);

        Assert.Equal(["long 1", "long 1", "long 2"], _calls);
    }

    [Fact]
    public void ListenerRemovingItselfIsCalledByThatBroadcastOnly()
    {
        var calls = 0;
        // Declared ahead of the lambda, which captures the variable so that the listener can pass
        // its own delegate to RemoveListener.
        Callback<long>? self = null;
        self = _ =>
        {
            calls++;
            Messenger.RemoveListener(_event, self!);
        };
        Messenger.AddListener(_event, self);
        Messenger.AddListener<long>(_event, OnLong);

        // The removal happens while this broadcast is running, and OnLong, registered later, must
        // still get value 1; value 2 then reaches OnLong alone.
        Messenger.Broadcast(_event, 1L);
        Messenger.Broadcast(_event, 2L);

        Assert.Equal(1, calls);
        Assert.Equal(["long 1", "long 2"], _calls);
    }

    [Fact]
    public void SoleListenerRemovingItselfRemovesTheEntry()
    {
        Callback? self = null;
        self = () =>
        {
            _calls.Add("self");
            Messenger.RemoveListener(_event, self!);
        };
        Messenger.AddListener(_event, self);

        Messenger.Broadcast(_event);

        Assert.Equal(["self"], _calls);
        var error = Assert.Throws<Messenger.BroadcastException>(() => Messenger.Broadcast(_event));
        Assert.Contains("but no listener found", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ListenerAddedDuringABroadcastIsFirstCalledByTheNext()
    {
        var added = false;
        Messenger.AddListener<long>(_event, _ =>
        {
            _calls.Add("first");
            if (!added)
            {
                added = true;
                Messenger.AddListener<long>(_event, OnLong);
            }
        });

        // OnLong is registered while value 1 is being delivered and must miss it, so its first
        // entry is "long 2".
        Messenger.Broadcast(_event, 1L);
        Messenger.Broadcast(_event, 2L);

        Assert.Equal(["first", "first", "long 2"], _calls);
    }

    [Fact]
    public void FailingListenerStopsTheBroadcastAndReachesTheBroadcaster()
    {
        // Registered ahead of OnLong, so its exception must cut off the rest of the list; it
        // reaches the broadcaster with its own type and message, not wrapped.
        Messenger.AddListener<long>(_event, _ => throw new InvalidOperationException("listener failed"));
        Messenger.AddListener<long>(_event, OnLong);

        var error = Assert.Throws<InvalidOperationException>(() => Messenger.Broadcast(_event, 1L));

        Assert.Equal("listener failed", error.Message);
        Assert.Empty(_calls);
    }

    [Fact]
    public void RemovingFromAnUnknownEventRaisesDoesNotKnow()
    {
        var error = Assert.Throws<Messenger.ListenerException>(() => Messenger.RemoveListener<long>(_event, OnLong));

        Assert.Equal(
            $"Attempting to remove listener for type \"{_event}\" but Messenger doesn't know about this event type.",
            error.Message);
    }

    [Fact]
    public void RemovingFromAnEntryWithoutListenersRaisesCurrentListenerIsNull()
    {
        // Adding a null callback still creates an entry, which is how an event can be known and
        // yet have no listener to remove.
        Messenger.AddListener(_event, (Callback)null!);

        var error = Assert.Throws<Messenger.ListenerException>(() => Messenger.RemoveListener(_event, (Callback)OnNothing));

        Assert.Equal(
            $"Attempting to remove listener with for event type \"{_event}\" but current listener is null.",
            error.Message);
        Assert.Throws<Messenger.BroadcastException>(() => Messenger.Broadcast(_event));
    }

    [Fact]
    public void RemovingWithAnotherSignatureRaisesAndKeepsTheListener()
    {
        Messenger.AddListener<long>(_event, OnLong);

        var error = Assert.Throws<Messenger.ListenerException>(() => Messenger.RemoveListener<uint>(_event, OnUint));
        Messenger.Broadcast(_event, 5L);

        Assert.Equal(
            $"Attempting to remove listener with inconsistent signature for event type {_event}. " +
            "Current listeners have type Callback<Int64> and listener being removed has type Callback<UInt32>",
            error.Message);
        Assert.Equal(["long 5"], _calls);
    }

    [Fact]
    public void EverySignatureDeliversItsArgumentsInOrderOfRegistration()
    {
        // Each arity gets its own name because one name accepts a single signature; the fourth has
        // two listeners, to show that they are called in order of registration.
        Messenger.AddListener(_event + "0", () => _calls.Add("none"));
        Messenger.AddListener<int>(_event + "1", a => _calls.Add($"{a}"));
        Messenger.AddListener<int, string>(_event + "2", (a, b) => _calls.Add($"{a}{b}"));
        Messenger.AddListener<int, string, bool>(_event + "3", (a, b, c) => _calls.Add($"{a}{b}{c}"));
        Messenger.AddListener<int, string, bool, char>(_event + "4", (a, b, c, d) => _calls.Add($"{a}{b}{c}{d}"));
        Messenger.AddListener<int, string, bool, char>(_event + "4", (a, _, _, _) => _calls.Add($"second {a}"));

        Messenger.Broadcast(_event + "0");
        Messenger.Broadcast(_event + "1", 1);
        Messenger.Broadcast(_event + "2", 1, "b");
        Messenger.Broadcast(_event + "3", 1, "b", true);
        Messenger.Broadcast(_event + "4", 1, "b", true, 'd');

        Assert.Equal(["none", "1", "1b", "1bTrue", "1bTrued", "second 1"], _calls);
    }

    [Fact]
    public void CleanupKeepsOnlyPermanentEventTypes()
    {
        var permanent = _event + "Permanent";
        Messenger.AddListener(permanent, OnNothing);
        Messenger.AddListener(_event, OnNothing);
        Messenger.MarkAsPermanent(permanent);

        Messenger.Cleanup();

        Messenger.Broadcast(permanent);
        Assert.Throws<Messenger.BroadcastException>(() => Messenger.Broadcast(_event));
        // The permanent entry survives Cleanup, so the listener is taken out by hand to keep it
        // from staying in the shared table.
        Messenger.RemoveListener(permanent, OnNothing);
    }

    [Fact]
    public void PrintEventTableLogsEveryEntryWithItsListeners()
    {
        Messenger.AddListener<long>(_event, OnLong);
        using var log = new LogCapture();

        Messenger.PrintEventTable();

        Assert.Equal("\t\t\t=== MESSENGER PrintEventTable ===", log.Messages[0]);
        // Looks for the line anywhere, since the shared table may hold entries of other origin;
        // the header and the closing newline have fixed places.
        Assert.Contains($"\t\t\t{_event}\t\tCallback<Int64> [MessengerTests.OnLong]", log.Messages);
        Assert.Equal("\n", log.Messages[^1]);
        Messenger.RemoveListener<long>(_event, OnLong);
    }

    private void OnNothing() => _calls.Add("nothing");

    private void OnLong(long value) => _calls.Add($"long {value}");

    private void OnOtherLong(long value) => _calls.Add($"other {value}");

    private void OnUint(uint value) => _calls.Add($"uint {value}");
}
