/*
 * Drives a CLuaAnimator through scene steps and reads back from the script what was reported to
 * it. The constructor builds the object inactive, gives the AnimationController its states before
 * the animator is added, activates it and hands the Hero table and Hero.OnEnd to Initialize. Each
 * test then steps the scene and calls Ends, which joins the lines collected by the script.
 */
using Morrowfenwick.Engine.Animation;
using VarnClient.Component;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class CLuaAnimatorTests : IDisposable
{
    private readonly ScriptHost _host = new ScriptHost("""
        Main = {}
        Ends = {}
        Hero = { name = "hero" }
        function Hero.OnEnd(self, object) Ends[#Ends + 1] = self.name .. " " .. object.Name end
        function Main.Ends() return table.concat(Ends, "; ") end
        """).Start();

    private readonly CLuaAnimator _animator;

    public CLuaAnimatorTests()
    {
        var node = _host.Create("Knight", active: false);
        node.AddComponent<AnimationController>().States = [new AnimationState("Idle", 1f, Loop: true), new AnimationState("Attack", 0.2f)];
        _animator = node.AddComponent<CLuaAnimator>();
        node.SetActive(true);
        _animator.Initialize(_host.Lua.GetTable("Hero"), _host.Lua.GetFunction("Hero.OnEnd"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void APlayedStateReportsItsEndOnce()
    {
        _animator.Play("Attack");
        // Attack lasts 0.2 s: nine steps must fall short of its end, and the 20 after them must
        // pass it.
        _host.Scene.Step(9);
        Assert.Equal(string.Empty, Ends());

        _host.Scene.Step(20);

        Assert.Equal("hero Knight", Ends());
        Assert.False(_animator.canPlay);
    }

    [Fact]
    public void WithoutPlayTheScriptIsNeverCalled()
    {
        _host.Scene.Step(200);

        Assert.Equal(string.Empty, Ends());
    }

    [Fact]
    public void DisposingOrInitializingAgainReleasesTheHeldReferences()
    {
        // Taken before the second Initialize replaces both properties, so the release of the old
        // pair can still be seen.
        var self = _animator.self!;
        var onEnd = _animator.onPlayEnd!;

        _animator.Initialize(_host.Lua.GetTable("Hero"), null);
        Assert.True(self.IsReleased && onEnd.IsReleased);

        var second = _animator.self!;
        _animator.Dispose();
        Assert.True(second.IsReleased);
        Assert.Null(_animator.self);
        _animator.Play("Attack");
        _host.Scene.Step(20);
        Assert.Equal(string.Empty, Ends());
    }

    private object? Ends() => Util.CallLuaMethod("Ends")![0];
}
