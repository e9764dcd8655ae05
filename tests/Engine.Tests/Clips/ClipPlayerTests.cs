/*
 * Drives a clip player with fixed time steps and checks which frame its target shows and which
 * events it raises. A helper puts the player on a node beside an image or a sprite renderer, and
 * the player hands its current sprite to that neighbour. Time moves only when a test steps the
 * host, so the frame shown follows from the number of steps. One test uses a clip renderer
 * instead, where the clip comes from the neighbour.
 */
using System.Numerics;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Clips;

public sealed class ClipPlayerTests : IDisposable
{
    /// <summary>
    /// Half the time of one clip frame: at 10 frames a second a frame lasts 0.1 seconds, or two
    /// steps.
    /// </summary>
    private const float Frame = 0.05f;

    private static readonly Sprite[] Frames =
        [.. Enumerable.Range(0, 4).Select(i => new Sprite("f" + i, Texture.Solid("t" + i, Color.White), new PixelRect(0, 0, 1, 1), Vector2.Zero))];

    /// <summary>Four frames at 10 a second; "Tail" is the last two.</summary>
    private static readonly SpriteClip Clip = new("walk", Frames, 10f, [new ClipSequence("Tail", 2, 2)]);

    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ALoopingClipShowsEachFrameForItsTimeInTheImageAndComesRound()
    {
        var (player, image) = Player<UiImage>();
        var shown = new List<string>();

        for (var i = 0; i < 10; i++)
        {
            _host.Step(Frame);
            shown.Add(image.Sprite!.Name);
        }

        // The sprite is read after the step, so f0 is seen once at 0.05 s and f1 follows at 0.1 s.
        // The clip comes round at 0.4 s, the eighth step.
        Assert.Equal(["f0", "f1", "f1", "f2", "f2", "f3", "f3", "f0", "f0", "f1"], shown);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void ASequencePlayedOnceStopsOnItsLastFrameAndSaysSoOnce()
    {
        var (player, renderer) = Player<SpriteRenderer>(autoPlay: false);
        var finished = 0;
        player.Stopped += _ => finished++;
        _host.Step(Frame);

        player.Play("Tail", loop: false);
        // "Tail" lasts 0.2 seconds, or four steps; the steps left over show that the end is
        // reported once and the last frame stays.
        _host.RunFrames(10, Frame);

        Assert.Equal("f3", renderer.Sprite!.Name);
        // The index counts within the whole clip, so the second frame of "Tail" is 3, not 1.
        Assert.Equal(3, player.FrameIndex);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void APlayerThatDoesNotPlayShowsTheFirstFrameOfItsSequence()
    {
        var (player, image) = Player<UiImage>(autoPlay: false, sequence: "Tail");
        _host.RunFrames(5, Frame);

        Assert.False(player.IsPlaying);
        Assert.Equal("f2", image.Sprite!.Name);
    }

    [Fact]
    public void ALoopedSequenceReportsEachRewindAndStopsOnlyWhenStopped()
    {
        var (player, _) = Player<SpriteRenderer>();
        var (rewinds, stops) = (0, 0);
        player.Rewound += _ => rewinds++;
        player.Stopped += _ => stops++;

        // Four frames at 10 a second come round every 0.4 s: twice in 1 s.
        _host.RunFrames(20, Frame);
        player.Stop();
        // The second call finds nothing playing and must raise no further event.
        player.Stop();

        Assert.Equal(2, rewinds);
        Assert.Equal(1, stops);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void PlayingAgainWhilePlayingIsARewindNotAStop()
    {
        var (player, _) = Player<SpriteRenderer>(autoPlay: false);
        var events = new List<string>();
        player.Rewound += _ => events.Add("rewound");
        player.Stopped += _ => events.Add("stopped");
        _host.Step(Frame);

        player.Play("Tail", loop: false);
        _host.Step(Frame);
        // Only 0.05 of the 0.2 seconds have passed, so this call interrupts a running sequence.
        // The first call started from rest and raised neither event.
        player.Play("Tail", loop: false);

        Assert.Equal(["rewound"], events);
    }

    [Fact]
    public void BesideAClipRendererThePlayerPlaysTheClipTheRendererShows()
    {
        var node = _host.Scene.Create("Role");
        var renderer = node.AddComponent<ClipRenderer>();
        // The player gets no clip of its own here; it takes the one set on the renderer.
        var player = node.AddComponent<ClipPlayer>();
        player.AutoPlay = false;
        var stops = 0;
        player.Stopped += _ => stops++;
        renderer.Clip = Clip;
        _host.Step(Frame);

        player.Play(loop: true);
        _host.RunFrames(3, Frame);
        var shown = renderer.FrameIndex;
        // Changing the renderer's clip ends playback at the next step, and the player then reports
        // the new clip.
        renderer.Clip = new SpriteClip("other", Frames, 10f);
        _host.Step(Frame);

        // Three steps are 0.15 seconds, which falls in the second frame.
        Assert.Equal(1, shown);
        Assert.Same(renderer.Clip, player.Clip);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void AnUnknownSequenceIsRefusedByName()
    {
        var (player, _) = Player<UiImage>(autoPlay: false);
        _host.Step(Frame);

        var error = Assert.Throws<ArgumentException>(() => player.Play("Run"));

        Assert.Contains("'Run'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds a node whose target component receives the sprites. The settings are made before the
    /// host is stepped, so the player's first frame already follows them; with autoPlay left on,
    /// that frame starts the clip.
    /// </summary>
    private (ClipPlayer Player, T Target) Player<T>(bool autoPlay = true, string sequence = SpriteClip.DefaultSequenceName)
        where T : Component, new()
    {
        var node = _host.Scene.Create("Clip");
        var target = node.AddComponent<T>();
        var player = node.AddComponent<ClipPlayer>();
        player.Clip = Clip;
        player.AutoPlay = autoPlay;
        player.Sequence = sequence;
        return (player, target);
    }
}
