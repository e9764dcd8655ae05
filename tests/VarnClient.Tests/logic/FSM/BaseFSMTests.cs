/*
 * Pins down how BaseFSM registers states, enters the initial one, changes between them and limits
 * how often they execute. Small private machines and states act as probes: each state writes its
 * callbacks to the journal of its machine, so a test can compare their exact order. Most tests
 * call Initialize first, which itself writes entries, and then clear the journal so that only the
 * step under test is recorded.
 */
using VarnClient.Component.FSM;

namespace VarnClient.Tests;

public sealed class BaseFSMTests
{
    [Fact]
    public void InitializeWithoutAnInitialStateRaisesAndEntersNothing()
    {
        var machine = new MachineWithoutInitialState();

        var error = Assert.Throws<InvalidOperationException>(machine.Initialize);

        Assert.Equal(
            "\nMachineWithoutInitialStateInitial state not specified.\tSpecify the initial state inside the AddStates()!!!\n",
            error.Message);
        // The state was registered before the failure, yet the empty journal shows that it was not
        // initialized.
        Assert.True(machine.ContainsState<IdleState>());
        Assert.Null(machine.CurrentState);
        Assert.Empty(machine.Journal);
    }

    [Fact]
    public void InitializeNamesTheMachineInitializesEveryStateThenEntersTheInitialOne()
    {
        var machine = new TwoStateMachine();

        machine.Initialize();

        Assert.Equal("TwoStateMachine", machine.MachineName);
        // Every state is initialized, in the order of registration, before the first one is
        // entered, so Enter can rely on the other states being ready.
        Assert.Equal(["init IdleState", "init RunState", "enter IdleState"], machine.Journal);
        Assert.True(machine.IsCurrentState<IdleState>());
        Assert.Same(machine, machine.GetState<RunState>().Machine);
    }

    [Fact]
    public void AddingAStateTwiceRegistersOneInstance()
    {
        var machine = new TwoStateMachine();
        machine.Initialize();
        var first = machine.GetState<RunState>();

        machine.AddState<RunState>();

        Assert.Same(first, machine.GetState<RunState>());
        // Asking for the base class counts both concrete states; a duplicate RunState would make
        // it 3.
        Assert.Equal(2, machine.GetStates<JournalState>().Count);
    }

    [Fact]
    public void ChangeStateRemembersThePreviousAndGoToPreviousStateReturnsWithNotifications()
    {
        var machine = new TwoStateMachine();
        machine.Initialize();
        machine.Journal.Clear();

        machine.ChangeState<RunState>();
        Assert.True(machine.IsPreviousState<IdleState>());
        // NextState is empty again once the change is complete.
        Assert.Null(machine.NextState);

        machine.GoToPreviousState();

        Assert.Equal(["exit IdleState", "enter RunState", "exit RunState", "enter IdleState"], machine.Journal);
        Assert.NotNull(machine.GetCurrentState<IdleState>());
        // Going back counts as a change of its own, so the state just left becomes the previous
        // one.
        Assert.True(machine.IsPreviousState<RunState>());
    }

    [Fact]
    public void ChangingToTheCurrentStateExitsAndEntersItAgain()
    {
        var machine = new TwoStateMachine();
        machine.Initialize();
        machine.Journal.Clear();

        machine.ChangeState<IdleState>();

        // There is no shortcut for the current state, so a change to itself can serve as a
        // restart.
        Assert.Equal(["exit IdleState", "enter IdleState"], machine.Journal);
    }

    [Fact]
    public void ChangingToAStateThatIsNotRegisteredRaisesAndChangesNothing()
    {
        var machine = new TwoStateMachine();
        machine.Initialize();
        machine.Journal.Clear();

        // The lookup has to fail before the current state is exited; otherwise the journal would
        // hold an exit and the machine would be left between states.
        var error = Assert.Throws<InvalidOperationException>(machine.ChangeState<UnusedState>);

        Assert.Contains("UnusedState", error.Message, StringComparison.Ordinal);
        Assert.True(machine.IsCurrentState<IdleState>());
        Assert.Null(machine.PreviousState);
        Assert.Empty(machine.Journal);
    }

    [Fact]
    public void TryChangeStateChangesOnlyWhileTheMachineHasTheState()
    {
        var machine = new TwoStateMachine();
        machine.Initialize();
        // Taken before the states are removed, because the test still needs a state to call once
        // the machine has none.
        var idle = machine.GetState<IdleState>();

        Assert.True(idle.TryChangeState<RunState>());
        Assert.True(machine.IsCurrentState<RunState>());

        machine.RemoveAllStates();

        Assert.False(idle.TryChangeState<RunState>());
        // Removing the states also clears the current one, and the refused change does not set it
        // again.
        Assert.Null(machine.CurrentState);
    }

    [Fact]
    public void StateSeesItsMachineAsTheMachineClassAndAnotherClassIsAnError()
    {
        var machine = new TwoStateMachine();
        machine.Initialize();
        var idle = machine.GetState<IdleState>();

        Assert.Same(machine, idle.GetMachine<TwoStateMachine>());
        Assert.Throws<InvalidCastException>(() => idle.GetMachine<MachineWithoutInitialState>());
        // A state that was never added to a machine answers null, unlike the failed cast above.
        Assert.Null(new IdleState().GetMachine<TwoStateMachine>());
    }

    [Fact]
    public void WithoutUpdateFrequencyTheStateExecutesOnEveryTickEvenOfZeroTime()
    {
        var machine = new TwoStateMachine();
        machine.Initialize();
        machine.Journal.Clear();

        // A tick of zero seconds still executes, so without a frequency the elapsed time plays no
        // part.
        machine.OnExecute(0f);
        machine.OnExecute(0.5f);

        Assert.Equal(["execute IdleState", "execute IdleState"], machine.Journal);
    }

    [Fact]
    public void UpdateFrequencyDropsTheExcessAtEachExecution()
    {
        var machine = new TwoStateMachine();
        machine.Initialize();
        machine.SetUpdateFrequency(1f);
        machine.Journal.Clear();

        // With a period of 1 s, 0.6 s waits, 1.2 s executes and restarts the count at zero, and
        // 0.9 s waits again.
        machine.OnExecute(0.6f);
        machine.OnExecute(0.6f);
        machine.OnExecute(0.9f);

        // Carried over, the 0.2 s excess of the second tick would make the third execute too.
        Assert.Equal(["execute IdleState"], machine.Journal);
    }

    [Fact]
    public void NegativeUpdateFrequencyIsIgnored()
    {
        var machine = new TwoStateMachine();
        machine.SetUpdateFrequency(0.5f);

        machine.SetUpdateFrequency(-1f);

        Assert.Equal(0.5f, machine.UpdateFrequency);
    }

    [Fact]
    public void SetInitialStateToCurrentStateSwitchesWithoutNotifications()
    {
        var machine = new TwoStateMachine();
        machine.Initialize();
        // Moves away from the initial state first, since otherwise the switch below would change
        // nothing that could be seen.
        machine.SetCurrentState<RunState>();
        machine.Journal.Clear();

        machine.SetInitialStateToCurrentState();

        Assert.True(machine.IsCurrentState<IdleState>());
        Assert.Empty(machine.Journal);
    }

    private abstract class JournalMachine : BaseFSM
    {
        public List<string> Journal { get; } = [];
    }

    private sealed class TwoStateMachine : JournalMachine
    {
        public override void AddStates()
        {
            AddState<IdleState>();
            AddState<RunState>();
            SetInitialState<IdleState>();
        }
    }

    private sealed class MachineWithoutInitialState : JournalMachine
    {
        public override void AddStates() => AddState<IdleState>();
    }

    private abstract class JournalState : FsmState
    {
        /// <summary>
        /// Found through the machine on each call, so these states work only inside a
        /// JournalMachine: another machine fails the cast, and a state without a machine throws on
        /// its first callback.
        /// </summary>
        private List<string> Journal => ((JournalMachine)Machine!).Journal;

        /// <summary>
        /// GetType gives the concrete class, so the derived states need no code of their own to be
        /// told apart in the journal.
        /// </summary>
        public override void Initialize() => Journal.Add("init " + GetType().Name);

        public override void Enter() => Journal.Add("enter " + GetType().Name);

        public override void Execute() => Journal.Add("execute " + GetType().Name);

        public override void Exit() => Journal.Add("exit " + GetType().Name);
    }

    private sealed class IdleState : JournalState
    {
    }

    private sealed class RunState : JournalState
    {
    }

    /// <summary>
    /// Neither machine adds this state, which makes it the unregistered target for ChangeState.
    /// </summary>
    private sealed class UnusedState : JournalState
    {
    }
}
