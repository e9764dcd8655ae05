/*
 * Checks how finger input becomes per-frame touches and listener notices. Most tests put and lift
 * fingers on a headless platform and run frames; the host then updates its touch list and raises
 * down, held and up notices, which the constructor's listeners write to one list in the order
 * heard. One test calls the input object directly to play the part of a backend.
 */
using System.Numerics;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Platform;

namespace Morrowfenwick.Engine.Tests.Input;

public sealed class TouchTests : IDisposable
{
    private static readonly Vector2 Here = new(100f, 200f);
    private static readonly Vector2 There = new(300f, 50f);

    private readonly HeadlessPlatform _platform = new();
    private readonly EngineHost _host;
    private readonly List<string> _heard = [];

    public TouchTests()
    {
        _host = new EngineHost(new EngineHostOptions { Platform = _platform });
        // The three listeners share one list so that the order between kinds of notice can be
        // checked, not just their number.
        _host.Touches.FingerDown += t => _heard.Add($"down {t.Finger} {t.Position} {t.FingerCount}");
        _host.Touches.FingerHeld += t => _heard.Add($"held {t.Finger} {t.Position} {t.FingerCount}");
        _host.Touches.FingerUp += t => _heard.Add($"up {t.Finger} {t.Position} {t.FingerCount}");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheMouseIsFingerZeroFromItsPressToItsRelease()
    {
        _platform.PutFinger(0, Here);
        _host.RunFrames(1);
        Assert.Equal([new Touch(0, Here, TouchPhase.Began)], _host.Input.Touches);
        Assert.True(_host.Input.PointerPressed);

        _platform.PutFinger(0, There);
        _host.RunFrames(1);
        Assert.Equal([new Touch(0, There, TouchPhase.Held)], _host.Input.Touches);
        Assert.True(_host.Input.PointerHeld);

        _platform.LiftFinger(0);
        _host.RunFrames(1);
        Assert.Equal([new Touch(0, There, TouchPhase.Ended)], _host.Input.Touches);
        Assert.True(_host.Input.PointerReleased);

        _host.RunFrames(1);
        Assert.Empty(_host.Input.Touches);
        // The frame of the press raises both down and held, the frame of the release only up, and
        // the frame after it nothing. The release reports the last known position.
        Assert.Equal(
            [$"down 0 {Here} 1", $"held 0 {Here} 1", $"held 0 {There} 1", $"up 0 {There} 1"],
            _heard);
    }

    [Fact]
    public void EachFingerHasItsOwnPhaseAndEveryNoticeCountsTheFingersOfTheFrame()
    {
        _platform.PutFinger(0, Here);
        _host.RunFrames(1);
        _platform.PutFinger(2, There);
        _host.RunFrames(1);
        _platform.LiftFinger(0);
        _host.RunFrames(1);

        Assert.Equal([new Touch(0, Here, TouchPhase.Ended), new Touch(2, There, TouchPhase.Held)], _host.Input.Touches);
        // Within a frame, down notices come first, then held, then up, whatever the finger number.
        // A lifting finger still counts in its last frame, so finger 2 hears a count of 2 there
        // although it is the only one left.
        Assert.Equal(
        [
            $"down 0 {Here} 1", $"held 0 {Here} 1",
            $"down 2 {There} 2", $"held 0 {Here} 2", $"held 2 {There} 2",
            $"held 2 {There} 2", $"up 0 {Here} 2",
        ], _heard);
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameStillStartsAndEnds()
    {
        // No frame runs between the two calls, yet the press must not be lost. Two frames are run
        // so that the release can be reported as well.
        _platform.PutFinger(0, Here);
        _platform.LiftFinger(0);
        _host.RunFrames(2);

        Assert.Equal([$"down 0 {Here} 1", $"held 0 {Here} 1", $"up 0 {Here} 1"], _heard);
    }

    [Fact]
    public void AFingerTheBackendStopsReportingHasLiftedWhereItWasLastSeen()
    {
        var input = _host.Input;
        // The order a backend keeps for each frame: begin, set the fingers that are down, then
        // update. The second round sets none, and that absence alone ends the touch.
        input.BeginFrame();
        input.SetFinger(3, There);
        input.UpdateTouches();
        input.BeginFrame();
        input.UpdateTouches();

        Assert.Equal([new Touch(3, There, TouchPhase.Ended)], input.Touches);
        // Finger 0 belongs to the mouse pointer, so a backend may not report it this way.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetFinger(0, Here));
    }

    [Fact]
    public void AListenerThatFailsIsLoggedAndTheOthersStillHear()
    {
        using var expected = ExpectedLog.Error("A listener of the touch start notice of finger 0 failed");
        var late = 0;
        // Stands between the constructor's listener and the counting one, so both neighbours must
        // still be called.
        _host.Touches.FingerDown += _ => throw new InvalidOperationException("broken listener");
        _host.Touches.FingerDown += _ => late++;

        _platform.PutFinger(0, Here);
        _host.RunFrames(1);

        Assert.Equal(1, late);
        Assert.Contains($"down 0 {Here} 1", _heard);
        Assert.Equal(1, expected.Count);
    }

    [Fact]
    public void AListenerMayLeaveWhileTheNoticeIsRaised()
    {
        var calls = 0;
        void Once(FingerTouch touch)
        {
            calls++;
            // Removes itself during the first of the two held notices of the first frame, so it
            // must miss even the second notice of that frame.
            _host.Touches.FingerHeld -= Once;
        }

        _host.Touches.FingerHeld += Once;
        _platform.PutFinger(0, Here);
        _platform.PutFinger(1, There);
        _host.RunFrames(3);

        Assert.Equal(1, calls);
        // Two fingers over three frames give six notices: the removal made the remaining listener
        // miss none.
        Assert.Equal(6, _heard.Count(h => h.StartsWith("held", StringComparison.Ordinal)));
    }
}
