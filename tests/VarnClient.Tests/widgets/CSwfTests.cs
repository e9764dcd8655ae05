/*
 * Checks how CSwf plays sprite clips by key and reports through onStopPlayingEvent when one stops.
 * The constructor builds a character, lets it start up for one frame and then records the stops in
 * _stops, so a test plays a clip, steps frames of 0.02 s and compares the names. Reports arrive
 * during later frames and not inside PlaySwfClip, which lets callers subscribe after the call.
 */
using Morrowfenwick.Engine.Clips;
using VarnClient.Component;

namespace VarnClient.Tests.Widgets;

public sealed class CSwfTests : IDisposable
{
    private readonly ClientScene _scene = new();
    private readonly List<string> _stops = [];
    private readonly CSwf _swf;

    /// <summary>A character whose clips are "idle" (4 frames), "run" (4) and "attack" (6, 0.6 s).</summary>
    public CSwfTests()
    {
        // Built inactive, as a template is, so the settings are there when the components wake.
        var role = _scene.Host.Scene.Create("roleObject");
        role.SetActive(false);
        role.AddComponent<ClipRenderer>();
        role.AddComponent<ClipPlayer>();
        _swf = role.AddComponent<CSwf>();
        // The key is the part after the number and underscore, so "11000_idle" is played as
        // "idle".
        _swf.Clips = [Art.Clip("11000_idle", 4), Art.Clip("11000_run", 4), Art.Clip("11000_attack", 6)];
        role.SetActive(true);
        _scene.Step();
        _swf.onStopPlayingEvent += _stops.Add;
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void StartUpTakesTheRendererAtDrawingOrderThreeAndTheControllerWithoutAutoPlay()
    {
        Assert.Equal(CSwf.DrawingOrder, _swf.swfClip!.SortingOrder);
        Assert.False(_swf.swfCtrl!.AutoPlay);
        Assert.Equal(["idle", "run", "attack"], _swf.swfAssets.Keys);
    }

    [Fact]
    public void AClipPlayedOnceReportsItsNameOnceWhenItHasPlayedThroughAndNeverBeforePlaySwfClipReturns()
    {
        _swf.PlaySwfClip("attack", isLoopPlay: false);
        var atReturn = _stops.Count;

        // 25 frames are 0.5 s, short of the clip's 0.6 s; the 15 after them bring it to 0.8 s,
        // past the end.
        _scene.Step(25);
        var beforeTheEnd = _stops.Count;
        _scene.Step(15);

        Assert.Equal(0, atReturn);
        Assert.Equal(0, beforeTheEnd);
        Assert.Equal(["attack"], _stops);
        Assert.Equal("11000_attack", _swf.swfClip!.Clip!.Name);
        Assert.False(_swf.IsPlaying());
    }

    [Fact]
    public void ASubscriberThatComesAfterPlaySwfClipHasReturnedStillHearsTheStop()
    {
        var late = new List<string>();

        _swf.PlaySwfClip("attack", isLoopPlay: false);
        _swf.onStopPlayingEvent += late.Add;
        _scene.Step(40);

        Assert.Equal(["attack"], late);
    }

    [Fact]
    public void ALoopedClipNeverReportsAStopAndAClipPlayedOverItEndsItsWait()
    {
        _swf.PlaySwfClip("attack", isLoopPlay: false);
        _scene.Step(5);
        // Playing another clip cuts the attack short, and that counts as its stop: "attack" is
        // reported within two frames, and "run", which loops, adds nothing in the next 100.
        _swf.PlaySwfClip("run", isLoopPlay: true);
        _scene.Step(2);
        var interrupted = _stops.ToList();
        _scene.Step(100);

        Assert.Equal(["attack"], interrupted);
        Assert.Equal(["attack"], _stops);
        Assert.True(_swf.IsPlaying());
    }

    [Fact]
    public void AClipNotHeldIsLoggedAndReportsNothing()
    {
        using var expected = ExpectedLog.Error("PlaySwfClip isnot exist:>skill");

        _swf.PlaySwfClip("skill", isLoopPlay: false);
        _scene.Step(40);

        Assert.Empty(_stops);
    }

    [Fact]
    public void ASecondClipWithTheSameKeyIsRefusedWithAnErrorAndTheFirstStays()
    {
        using var expected = ExpectedLog.Error("AddSwfClip: the clip \"21001_attack\"");

        // The number is not part of the key, so this clip collides with "11000_attack".
        _swf.AddSwfClip(Art.Clip("21001_attack", 2));

        Assert.Equal("11000_attack", _swf.GetSwfClip("attack")!.Name);
        Assert.Null(_swf.GetSwfClip("skill"));
    }

    [Fact]
    public void PlayDefaultPlaysTheClipShownAndReportsDefault()
    {
        // The clip is set on the renderer and is not among the keyed ones, and the report carries
        // the fixed name "Default". Three frames at 10 a second last 0.3 s, within the 0.4 s that
        // 20 steps take.
        _swf.swfClip!.Clip = Art.Clip("ShockWave", 3);
        _swf.SetLoopMode(SwfLoopMode.Once);

        _swf.PlayDefault(isLoopPlay: true);
        _scene.Step(20);

        Assert.Equal(["Default"], _stops);
    }
}
