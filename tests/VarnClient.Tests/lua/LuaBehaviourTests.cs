/*
 * Checks how LuaBehaviour ties scene controls to script functions and lets go of them again. A
 * started host holds the LoginView script, and the constructor creates the behaviour plus one
 * button, toggle and text input. Tests register functions either through Main.Bind or with
 * references fetched from the VM, raise control events, and read the script's notes with Trace.
 * Listener counts, luaEvents and IsReleased show what is still held afterwards.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.LuaBinding;
using VarnClient.Behaviour;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class LuaBehaviourTests : IDisposable
{
    /// <summary>
    /// Main.Bind keeps the input in the global Field, so OnEndEdit can tell whether the script gets
    /// the same object back. Main.Trace empties the list as it returns it, so each read covers what
    /// happened since the last one.
    /// </summary>
    private const string ViewScript = """
        Main = {}
        Trace = {}
        local function note(text) Trace[#Trace + 1] = text end
        LoginView = { name = "login" }
        function LoginView.Awake(object) note("awake " .. object.Name) end
        function LoginView.OnClick(self, object) note("click " .. self.name .. " " .. object.Name) end
        function LoginView.OnOtherClick(self, object) note("other " .. object.Name) end
        function LoginView.OnToggle(self, on) note("toggle " .. tostring(on)) end
        function LoginView.OnEndEdit(self, input) note("edit " .. input.Text .. " " .. tostring(input == Field)) end
        function Main.Bind(behaviour, button, toggle, input)
          Field = input
          behaviour:AddClick(button, LoginView, LoginView.OnClick)
          behaviour:AddToggleClick(toggle, LoginView, LoginView.OnToggle)
          behaviour:AddEndEdit(input, LoginView, LoginView.OnEndEdit)
        end
        function Main.Trace() local t = table.concat(Trace, "; ") Trace = {} return t end
        """;

    private readonly ScriptHost _host = new ScriptHost(ViewScript).Start();
    private readonly LuaBehaviour _behaviour;
    private readonly UiButton _button;
    private readonly UiToggle _toggle;
    private readonly UiTextInput _input;

    /// <summary>
    /// The host field is started before this body runs, so the LoginView table exists when
    /// AddComponent calls Awake. The object's name has to equal the table's name for that call to
    /// find it.
    /// </summary>
    public LuaBehaviourTests()
    {
        _behaviour = _host.Create("LoginView").AddComponent<LuaBehaviour>();
        _button = _host.Create("Enter").AddComponent<UiButton>();
        _toggle = _host.Create("Remember").AddComponent<UiToggle>();
        _input = _host.Create("Account").AddComponent<UiTextInput>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CreatingItCallsAwakeOfTheTableNamedLikeItsObject()
    {
        Assert.Equal("awake LoginView", Trace());
    }

    [Fact]
    public void ControlEventsReachTheirScriptFunctions()
    {
        // Drops the awake line left by the constructor, so the comparison below holds control
        // events alone.
        Trace();
        Util.CallLuaMethod("Bind", _behaviour, _button, _toggle, _input);

        _button.Click();
        _toggle.IsOn = true;
        _input.Text = "hero";
        _input.Focus();
        _input.EndEdit();

        // The click note contains "login" because the table given to AddClick arrives as self. The
        // final true means the input passed to OnEndEdit equals the one stored in Field.
        Assert.Equal("click login Enter; toggle true; edit hero true", Trace());
    }

    [Fact]
    public void AddingAClickTwiceLeavesOneListenerAndReleasesTheFirstFunction()
    {
        Trace();
        // LoginView is fetched twice to get two separate references to one table; the first can
        // then be released while the second stays in use.
        var (self, first) = (_host.Lua.GetTable("LoginView")!, _host.Lua.GetFunction("LoginView.OnClick")!);
        var (otherSelf, second) = (_host.Lua.GetTable("LoginView")!, _host.Lua.GetFunction("LoginView.OnOtherClick")!);

        _behaviour.AddClick(_button, self, first);
        _behaviour.AddClick(_button, otherSelf, second);
        _button.Click();

        Assert.True(first.IsReleased && self.IsReleased);
        Assert.False(second.IsReleased || otherSelf.IsReleased);
        Assert.Equal(1, _button.Clicked.ListenerCount);
        Assert.Equal("other Enter", Trace());
    }

    [Fact]
    public void RemovingAClickOfAnUnregisteredButtonStillRemovesItsListeners()
    {
        // Added straight to the button, so luaEvents knows nothing of it; RemoveClick has to clear
        // the control itself and not just its own entry.
        _button.Clicked.AddListener(() => { });

        _behaviour.RemoveClick(_button);

        Assert.Equal(0, _button.Clicked.ListenerCount);
    }

    [Fact]
    public void AnAddWithoutControlOrFunctionDoesNothingAndReleasesWhatItWasGiven()
    {
        var self = _host.Lua.GetTable("LoginView")!;
        var func = _host.Lua.GetFunction("LoginView.OnClick")!;

        // AddClick takes over both references even when there is no button to attach them to, so
        // it has to release them before it returns.
        _behaviour.AddClick(null, self, func);

        Assert.True(self.IsReleased && func.IsReleased);
        Assert.Empty(_behaviour.luaEvents);
    }

    [Fact]
    public void AfterClearLuaEventNoControlCallsItsScriptAndNewRegistrationsWork()
    {
        Util.CallLuaMethod("Bind", _behaviour, _button, _toggle, _input);
        // Copied to a list so that the entries can still be inspected once the behaviour has been
        // cleared.
        var registered = _behaviour.luaEvents.Values.ToList();
        Trace();

        _behaviour.ClearLuaEvent();
        _button.Click();
        _toggle.IsOn = true;
        _input.Focus();
        _input.EndEdit();

        Assert.Equal(string.Empty, Trace());
        Assert.All(registered, data => Assert.Null(data.func));
        Assert.Equal((0, 0, 0), (_button.Clicked.ListenerCount, _toggle.ValueChanged.ListenerCount, _input.EditEnded.ListenerCount));

        // The same controls are bound a second time to show that clearing leaves the behaviour
        // usable; one click gives one note, so no earlier listener has survived.
        Util.CallLuaMethod("Bind", _behaviour, _button, _toggle, _input);
        _button.Click();
        Assert.Equal("click login Enter", Trace());
    }

    [Fact]
    public void DestroyingItReleasesItsRegistrationsAndSaysSo()
    {
        Util.CallLuaMethod("Bind", _behaviour, _button, _toggle, _input);
        using var log = new LogCapture();

        _behaviour.Owner.Destroy();
        // The release is checked after a step, since destruction may take effect at the end of a
        // frame.
        _host.Scene.Step();

        Assert.Empty(_behaviour.luaEvents);
        Assert.Equal(0, _button.Clicked.ListenerCount);
        Assert.True(log.Contains(LogLevel.Info, "~LoginView was destroy!"));
    }

    private string? Trace() => (string?)Util.CallLuaMethod("Trace")![0];
}
