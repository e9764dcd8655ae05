/*
 * Checks sound effects, which are cached by path and played on objects of their own, and
 * background music, which uses one looping source. Each test starts a client with two audio
 * bundles and then fetches the manager through Sounds(), as the registry exists only once the
 * client has started. Clips arrive in later frames, so tests step until the cache or the source
 * shows them.
 */
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Bundles;
using VarnClient.Manager;

namespace VarnClient.Tests;

public sealed class SoundManagerTests
{
    /// <summary>
    /// The lengths matter: the 0.2 second effect must end within the 20 settled frames, and the 2
    /// second music must outlast five.
    /// </summary>
    private static ResourceScene Client() => new(f => f
        .Add("audios/20001.ab", new BundleWriter().AddAudio("20001", Tone("20001", seconds: 0.2f)))
        .Add("audios/music.ab", new BundleWriter().AddAudio("Music", Tone("Music", seconds: 2f))));

    [Fact]
    public void PlayingOnePathTwiceLoadsItOnceAndPlaysTheCachedClipTheSecondTime()
    {
        using var client = Client();
        var sounds = Sounds();

        sounds.Play("Audios/20001");
        Assert.True(client.StepUntil(() => sounds.Get("Audios/20001") is not null));
        sounds.Play("Audios/20001");

        Assert.Equal(2, client.CountOf("audios/20001.ab"));
        // No frame passes after the second Play, so its player can only have started from the
        // cached clip.
        Assert.Equal(2, EffectPlayers(client).Count(p => p.IsPlaying));
        client.Settle(20);
        Assert.Empty(EffectPlayers(client));
    }

    [Fact]
    public void WithEffectsSwitchedOffTheClipIsCachedButNothingPlays()
    {
        using var client = Client();
        // Effects and music have separate switches; this one must leave music allowed.
        client.Host.Preferences.SetInt(SoundManager.SoundEffectKey, 0);
        var sounds = Sounds();

        sounds.Play("Audios/20001");

        Assert.True(client.StepUntil(() => sounds.Get("Audios/20001") is not null));
        Assert.Empty(EffectPlayers(client));
        Assert.False(sounds.CanPlaySoundEffect());
        Assert.True(sounds.CanPlayBackSound());
    }

    [Fact]
    public void BackgroundMusicKeepsPlayingWhenAskedAgainAndStopsAndClearsWhenSwitchedOff()
    {
        using var client = Client();
        var sounds = Sounds();
        var source = sounds.MusicSource!;

        sounds.PlayBacksound("Audios/Music", canPlay: true);
        Assert.True(client.StepUntil(() => source.IsPlaying));
        client.Scene.Step(5);
        var playedFor = source.Time;
        sounds.PlayBacksound("Audios/Music", canPlay: true);

        Assert.True(source.IsPlaying && source.Loop);
        // A restart would set the position back to zero. Exact equality holds because no frame
        // runs in between.
        Assert.Equal(playedFor, source.Time);
        Assert.Equal("Music", source.Clip!.Name);

        sounds.PlayBacksound("Audios/Music", canPlay: false);

        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
    }

    [Fact]
    public void AClipWhoseBundleDoesNotExistIsNeverGivenNorCached()
    {
        using var client = Client();
        var sounds = Sounds();
        var given = false;
        using var missing = ExpectedLog.Error("OnLoadAsset--->>>audios/missing.ab");
        using var absent = ExpectedLog.Error(client.Folder.FileOf("audios/missing.ab"));

        sounds.LoadAudioClip("Audios/Missing", _ => given = true);
        // Waiting for a callback that must not come needs settled work, not a condition to step
        // for.
        client.Settle();

        Assert.False(given);
        Assert.Null(sounds.Get("Audios/Missing"));
    }

    private static SoundManager Sounds()
    {
        var sounds = BaseBehaviour.GetManager<SoundManager>()!;
        sounds.Initialize();
        return sounds;
    }

    /// <summary>
    /// Skips players whose owner is already destroyed, so finished effects do not count.
    /// </summary>
    private static List<AudioSource> EffectPlayers(ResourceScene client) =>
        [.. client.Host.Scene.FindComponents<AudioSource>().Where(s => s.Owner.Name == SoundManager.EffectPlayerName && !s.Owner.IsDestroyed)];

    /// <summary>
    /// Silence at 8000 samples per second on one channel: 0.2 seconds make 1600 samples.
    /// </summary>
    private static byte[] Tone(string name, float seconds) =>
        new AudioClip(name, 8000, 1, new short[(int)(8000 * seconds)]).ToWav();
}
