/*
 * Records the calls that a CLuaComponent makes into Main while its scene object is activated,
 * stepped, deactivated and destroyed. Main.AddComponent and Main.CallTableFunc append lines to
 * Trace; Main.Trace returns them joined and empties the list, so the order of the calls is checked
 * too.
 */
using VarnClient.Component;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class CLuaComponentTests : IDisposable
{
    private readonly ScriptHost _host = new ScriptHost("""
        Main = {}
        Trace = {}
        function Main.AddComponent(name, object) Trace[#Trace + 1] = "add " .. name .. " " .. object.Name end
        function Main.CallTableFunc(name, id, event) Trace[#Trace + 1] = name .. " " .. id .. " " .. event end
        function Main.Trace() local t = table.concat(Trace, "; ") Trace = {} return t end
        """).Start();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ItReportsItsLifeToTheScriptsByNameAndInstanceId()
    {
        // Created inactive so that componentName is set before activation brings on Awake, whose
        // call already carries the name.
        var node = _host.Create("Chest", active: false);
        var component = node.AddComponent<CLuaComponent>();
        component.componentName = "Treasure";
        var id = node.InstanceId;

        node.SetActive(true);
        _host.Scene.Step();
        node.SetActive(false);
        node.Destroy();
        // One more step after Destroy leaves room for OnDestroy to arrive before the trace is
        // read.
        _host.Scene.Step();

        Assert.Equal(
            $"add Treasure Chest; Treasure {id} Awake; Treasure {id} OnEnable; Treasure {id} Start; Treasure {id} OnDisable; Treasure {id} OnDestroy",
            Util.CallLuaMethod("Trace")![0]);
    }

    /// <summary>
    /// Each row lacks one condition: the first has no name, the second has autoCallLuaEvent off.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("Treasure", false)]
    public void WithoutANameOrWithTheSwitchOffItStaysSilent(string name, bool auto)
    {
        var node = _host.Create("Chest", active: false);
        var component = node.AddComponent<CLuaComponent>();
        component.componentName = name;
        component.autoCallLuaEvent = auto;

        node.SetActive(true);
        _host.Scene.Step();
        node.Destroy();
        _host.Scene.Step();

        Assert.Equal(string.Empty, Util.CallLuaMethod("Trace")![0]);
    }
}
