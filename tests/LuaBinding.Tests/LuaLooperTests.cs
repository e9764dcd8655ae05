/*
 * Drives the script-side Looper from the host: scripts register functions for a named beat, and
 * the host raises that beat with a time delta. Each test records what the listeners did in script
 * globals and reads them back with a second script, since globals outlive a single run.
 */
namespace Morrowfenwick.LuaBinding.Tests;

public sealed class LuaLooperTests : IDisposable
{
    private readonly ScriptFolder _scripts = new();

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void EachBeatReachesItsListenersWithTheDelta()
    {
        // The view passed as third argument comes back to the listener as self, ahead of the
        // delta; listeners added without one get only the delta.
        _scripts.Run("""
            Seen = {}
            local view = { name = 'view' }
            Looper.Add('Frame', function(self, dt) Seen[#Seen + 1] = self.name .. ' frame ' .. dt end, view)
            Looper.Add('AfterFrame', function(dt) Seen[#Seen + 1] = 'after ' .. dt end)
            Looper.Add('PhysicsStep', function(dt) Seen[#Seen + 1] = 'physics ' .. dt end)
            """);

        _scripts.State.Looper.RaiseFrame(0.5f);
        _scripts.State.Looper.RaisePhysicsStep(0.25f);
        _scripts.State.Looper.RaiseAfterFrame(0.5f);

        // Entries follow the order in which the host raised the beats, so physics comes second
        // although it was registered last.
        Assert.Equal(new object?[] { "view frame 0.5", "physics 0.25", "after 0.5" }, _scripts.Run("return Seen[1], Seen[2], Seen[3]"));
    }

    [Fact]
    public void ARemovedListenerHearsNoMoreBeats()
    {
        // Add returns a handle, kept in a global so that the later script can pass it to Remove.
        _scripts.Run("Beats = 0 L = Looper.Add('Frame', function() Beats = Beats + 1 end)");

        _scripts.State.Looper.RaiseFrame(0.1f);
        _scripts.Run("Looper.Remove(L)");
        _scripts.State.Looper.RaiseFrame(0.1f);

        Assert.Equal(new object?[] { 1L }, _scripts.Run("return Beats"));
    }

    [Fact]
    public void AFailingListenerDoesNotStopTheOthers()
    {
        _scripts.Run("Beats = 0 Looper.Add('Frame', function() error('bad beat') end) Looper.Add('Frame', function() Beats = Beats + 1 end)");

        // The failing listener was added first, so a beat counted after the throw proves that the
        // error was held back until the others had run.
        var error = Assert.Throws<LuaScriptException>(() => _scripts.State.Looper.RaiseFrame(0.1f));

        Assert.Equal("test.lua:1: bad beat", error.Message);
        Assert.Equal(new object?[] { 1L }, _scripts.Run("return Beats"));
    }

    [Fact]
    public void ClearingDropsEveryListener()
    {
        _scripts.Run("Beats = 0 Looper.Add('Frame', function() Beats = Beats + 1 end)");

        _scripts.State.Looper.Clear();
        _scripts.State.Looper.RaiseFrame(0.1f);

        Assert.Equal(new object?[] { 0L }, _scripts.Run("return Beats"));
    }
}
