/*
 * Follows a client session from start to stop and into the next start, checking that nothing of
 * one run reaches the following one. A session begins when an entry component is added and ends
 * when the scene is disposed or the entry's object is destroyed. On stopping, managers are
 * disposed in reverse order while the bus still works, and only then is the bus cleared. The
 * recorder classes at the end write their disposal to _trace, and RunOnce performs one complete
 * run and returns the state it found at its start.
 */
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Templates;
using VarnClient.Component;
using VarnClient.Define;
using VarnClient.Manager;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class ClientSessionTests
{
    private readonly List<string> _trace = [];

    [Fact]
    public void TheClientStartsAgainAfterItStoppedAndReachesTheSameStateWithNoError()
    {
        // Open across both runs, so an error logged while stopping or restarting fails the test
        // too.
        using var log = new LogCapture();

        var first = RunOnce();
        Assert.Null(ClientSession.Current);
        Assert.Null(EngineHost.Current);
        var second = RunOnce();

        Assert.Equal(first, second);
        // One entry for each run. A listener surviving from the first run would add a third, since
        // RunOnce does not remove its own.
        Assert.Equal(["heard", "heard"], _trace);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void StoppingDisposesExtensionThenFrameManagersTheLastRegisteredFirstThenClearsTheBus()
    {
        // Not a using declaration, because disposing the scene is the step under test and the
        // asserts must follow it.
        var scene = ClientScene.Started();
        BaseBehaviour.AddManager(new FirstRecorder(_trace));
        BaseBehaviour.AddManager(new SecondRecorder(_trace));
        BaseBehaviour.AddExtManager("FirstExtension", new RecordingExtension(_trace, "FirstExtension"));
        BaseBehaviour.AddExtManager("SecondExtension", new RecordingExtension(_trace, "SecondExtension"));

        scene.Dispose();

        // Each entry ends with the AppState read during disposal, so the state has to be Exiting
        // before the first manager is disposed.
        Assert.Equal(
        [
            "SecondExtension Exiting", "FirstExtension Exiting", "SecondRecorder Exiting", "FirstRecorder Exiting",
        ], _trace);
        Assert.Null(ClientSession.Current);
        using var restarted = ClientScene.Started();
        // A broadcast that nobody hears throws, so the exception shows that the new session's bus
        // has no listener from the old one.
        var error = Assert.Throws<Messenger.BroadcastException>(() => Messenger.Broadcast(nameof(FirstRecorder)));
        Assert.Contains("no listener found", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void StoppingReleasesTheTimersAndEmptiesThePoolsAndTheNextRunHasFreshOnes()
    {
        var scene = ClientScene.Started();
        var timers = CTimer.Create();
        var owned = new CountingResource();
        // Ten seconds do not pass in this test, so the release counted below comes from the stop
        // and not from the timer running out.
        timers.AddTimer(10f, 0f, _ => { }, null, runNow: false, owned);
        var objects = BaseBehaviour.GetManager<ObjectManager>()!;
        var pool = objects.CreatePool("Crate", 3, 3, new ObjectTemplate { Name = "Crate" }, selfGrowing: false);
        // Copied to a list before Get takes an object off the stack, so the taken object is still
        // among them.
        var parked = pool.availableObjStack.Select(p => p.Owner).ToList();
        var taken = objects.Get("Crate")!;
        // Detached from its parent, so that the end of a parent cannot take it along. The pools
        // give up only what is parked in them; an object in use stays alive.
        taken.SetParent(null);

        // Ends the session but keeps the scene, which allows the objects to be inspected and a
        // second entry to be added below.
        ManagementCenter.main!.Owner.Destroy();
        scene.Step();

        Assert.Equal(1, owned.Releases);
        Assert.Empty(timers.Timers);
        Assert.All(parked.Where(p => p != taken), p => Assert.True(p.IsDestroyed));
        Assert.False(taken.IsDestroyed);
        Assert.Null(objects.GetPool("Crate"));
        scene.AddEntry();
        Assert.NotSame(timers, CTimer.Create());
        Assert.NotSame(objects, BaseBehaviour.GetManager<ObjectManager>());
        scene.Dispose();
    }

    [Fact]
    public void StoppingClosesTheLuaVm()
    {
        var host = new ScriptHost("Main = {}").Start();
        // Kept in a local because luaMgr is null once the session has stopped.
        var vm = host.Lua;

        host.Dispose();

        Assert.True(vm.IsDisposed);
        Assert.Null(BaseBehaviour.luaMgr);
    }

    [Fact]
    public void DestroyingTheEntryComponentStopsTheSessionAndANewEntryStartsAFreshOne()
    {
        using var scene = new ClientScene();
        using var log = new LogCapture();
        var main = scene.AddEntry();
        var session = ClientSession.Current!;
        // Changed from its initial false, so the check after the restart can tell a fresh switch
        // from a leftover one.
        AppConst.DebugMode = true;
        Assert.Same(session.Host, scene.Host);
        Assert.Same(main, session.Entry);

        main.Owner.Destroy();
        scene.Step();
        Assert.Null(ClientSession.Current);
        Assert.False(session.IsRunning);

        scene.AddEntry();
        Assert.NotSame(session, ClientSession.Current);
        Assert.False(AppConst.DebugMode);
        Assert.Equal(AppState.IsPlaying, AppConst.AppState);
        Assert.NotNull(BaseBehaviour.GetManager<ResourceManager>());
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ASecondEntryComponentIsRefusedWhileOneRunsTicksNothingAndItsEndLeavesTheRunningSessionAlone()
    {
        using var scene = ClientScene.Started();
        var running = ClientSession.Current;
        // The refusal is logged, not thrown, so AddEntry still returns the second component.
        using var refused = ExpectedLog.Error("A client session is already running, started by the entry component on '/GameManager'");

        var second = scene.AddEntry();

        Assert.Equal(1, refused.Count);
        BaseBehaviour.AddManager(new AlphaManager(_trace));
        scene.Step();
        // One step gives one tick. If the refused component also drove the registry, the name
        // would appear twice.
        Assert.Equal(["AlphaManager"], _trace);
        // Destroying an entry normally stops the session, but this one does not own it.
        second.Owner.Destroy();
        scene.Step();
        Assert.Same(running, ClientSession.Current);
        Assert.True(running!.IsRunning);
    }

    [Fact]
    public void WithoutASessionLookupsYieldNothing()
    {
        using var scene = new ClientScene();

        Assert.Null(BaseBehaviour.GetManager<ResourceManager>());
        Assert.Null(BaseBehaviour.GetManager("ResourceManager"));
        Assert.Null(BaseBehaviour.GetExtManager("TimerManager"));
        Assert.Null(BaseBehaviour.luaMgr);
        Assert.Null(ManagementCenter.main);
        // A tick without a session does nothing and must not throw.
        BaseBehaviour.OnUpdate(0.02f);
    }

    /// <summary>
    /// These uses cannot answer with null, unlike the lookups above, so they throw. The lambdas
    /// delay each use until Assert.Throws calls it; the text labels the row in a failure message.
    /// </summary>
    public static TheoryData<string, Action> SessionState => new()
    {
        { "the bus", () => Messenger.Broadcast("Anything") },
        { "the timer service", () => CTimer.Create() },
        { "a switch", () => _ = AppConst.DebugMode },
        { "the deployment", () => _ = AppConst.SocketPort },
        { "the data folder", () => _ = Util.DataPath },
        { "a single instance", () => UtilityStr.Concat("a", "b") },
        { "a registration", () => BaseBehaviour.AddManager(new AlphaManager([])) },
    };

    [Theory]
    [MemberData(nameof(SessionState))]
    public void WithoutASessionItsStateSaysHowToStartOne(string what, Action use)
    {
        var error = Assert.Throws<InvalidOperationException>(use);

        Assert.True(error.Message.Contains("the entry component Main starts one", StringComparison.Ordinal), what);
    }

    /// <summary>Starts the client, uses its bus and timers, and stops it again; the state it found at the start.</summary>
    private string RunOnce()
    {
        using var scene = ClientScene.Started();
        var session = ClientSession.Current!;
        var timers = CTimer.Create();
        // Taken before the probe listener and timer are added, so leftovers from an earlier run
        // would show up as a difference between the two strings.
        var state = string.Join(",", session.Managers.Keys) + " | " + string.Join(",", session.ExtManagers.Keys)
            + $" | {AppConst.AppState} | {AppConst.GameFrameRate} | {timers.Timers.Count} timers";
        Messenger.AddListener("SessionProbe", () => _trace.Add("heard"));
        timers.AddTimer(10f, 0f, _ => { }, null, runNow: false);
        Messenger.Broadcast("SessionProbe");
        scene.Step();
        return state;
    }

    /// <summary>A frame manager that listens on the bus while it lives and records its disposal.</summary>
    private abstract class DisposalRecorder : BaseManager
    {
        private readonly List<string> _trace;

        protected DisposalRecorder(List<string> trace)
        {
            _trace = trace;
            // GetType gives the concrete class, so a FirstRecorder listens for the message
            // "FirstRecorder".
            Messenger.AddListener(GetType().Name, OnHeard);
        }

        public override void Initialize()
        {
        }

        public override void OnUpdate(float deltaTime)
        {
        }

        /// <summary>The bus is still there: a manager lets go of its listeners as it is disposed.</summary>
        public override void OnDispose()
        {
            // Needs the same name and handler as the constructor used.
            Messenger.RemoveListener(GetType().Name, OnHeard);
            _trace.Add(GetType().Name + " " + AppConst.AppState);
        }

        private void OnHeard()
        {
        }
    }

    private sealed class FirstRecorder(List<string> trace) : DisposalRecorder(trace);

    private sealed class SecondRecorder(List<string> trace) : DisposalRecorder(trace);

    /// <summary>
    /// The name is passed in because two objects of this one class are registered and the trace has
    /// to tell them apart.
    /// </summary>
    private sealed class RecordingExtension(List<string> trace, string name) : BaseObject
    {
        public override void Initialize()
        {
        }

        public override void OnUpdate(float deltaTime)
        {
        }

        public override void OnDispose() => trace.Add(name + " " + AppConst.AppState);
    }
}
