/*
 * Checks the variables a BaseFSM keeps: typed reads, live holders, removal, and globals shared
 * between machines. The tests work through an empty subclass and a started client, both created
 * anew for each test because xUnit builds a new instance every time.
 */
using VarnClient.Component.FSM;

namespace VarnClient.Tests;

public sealed class FsmVariableTests : IDisposable
{
    private readonly ClientScene _client = ClientScene.Started();
    private readonly VariableMachine _machine = new();

    public void Dispose() => _client.Dispose();

    [Fact]
    public void VariableReadAsAnotherTypeYieldsNoneAndSettingItAsThatTypeReplacesIt()
    {
        _machine.SetVar("targetId", 5L);

        // A read with the wrong type gives null instead of throwing, and a name holds one value
        // whatever its type, so storing a bool drops the long.
        Assert.Null(_machine.GetVar<bool>("targetId"));

        _machine.SetVar("targetId", true);

        Assert.Null(_machine.GetVar<long>("targetId"));
        Assert.True(_machine.GetVar<bool>("targetId")!.value);
    }

    [Fact]
    public void WritingAHolderChangesTheStoredVariableButSetVarDetachesEarlierHolders()
    {
        _machine.SetVar("hp", 10u);
        var holder = _machine.GetVar<uint>("hp")!;

        holder.value = 7u;
        Assert.Equal(7u, _machine.GetVar<uint>("hp")!.value);

        // SetVar installs a new holder instead of writing into the old one, so the 99 written next
        // goes to a detached holder and 3 remains.
        _machine.SetVar("hp", 3u);
        holder.value = 99u;

        Assert.Equal(3u, _machine.GetVar<uint>("hp")!.value);
    }

    [Fact]
    public void GlobalVariableSetThroughOneMachineIsReadByAnother()
    {
        // Globals outlive a machine, so a random name keeps this test apart from others, and the
        // value is removed at the end.
        var name = "tokenNpcId" + Guid.NewGuid().ToString("N");
        _machine.SetGlobalVar(name, 42L);

        Assert.Equal(42L, new VariableMachine().GetGlobalVar<long>(name)!.value);
        Assert.Null(new VariableMachine().GetVar<long>(name));

        _machine.RemoveGlobalVar(name);
        Assert.Null(_machine.GetGlobalVar<long>(name));
    }

    [Fact]
    public void AbsentVariablesYieldNoneAfterRemovalAndClearing()
    {
        _machine.SetVar("a", 1L);
        _machine.SetVar("b", new object());

        _machine.RemoveVar("a");
        Assert.Null(_machine.GetVar<long>("a"));
        Assert.NotNull(_machine.GetVar<object>("b"));

        _machine.ClearVars();
        Assert.Null(_machine.GetVar<object>("b"));
        Assert.Null(_machine.GetVar<object>("never set"));
    }

    [Theory]
    [InlineData(true, "True")]
    [InlineData(1.5, "1.5")]
    [InlineData(null, "")]
    public void HolderReadsAsTheTextOfItsValue(object? value, string text)
    {
        Assert.Equal(text, new FsmVar<object?>(value).ToString());
    }

    private sealed class VariableMachine : BaseFSM
    {
    }
}
