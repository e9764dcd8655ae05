using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Platform;
using VarnClient.Manager;

namespace Morrowfenwick.Game;

/// <summary>
/// The game started on a platform as a player starts it, taken past the login screen into the scripts' game and
/// onto the battle level: the packaged bundles, the extracted scripts and design data, the scripts' "Main" running.
/// What a battle needs of the client is in place when <see cref="Start"/> returns.
/// </summary>
public sealed class BattleStage : IDisposable
{
    /// <summary>The level whose scene holds the battle's root, its camera and its view object.</summary>
    public const string BattleLevel = "Battle";

    /// <summary>The most frames the start-up may take to reach the login screen and the battle level.</summary>
    public const int MaxStartFrames = 3000;

    private readonly float _frameSeconds;
    private int _startFrames;
    private bool _disposed;

    private BattleStage(EngineHost host, float frameSeconds)
    {
        Host = host;
        _frameSeconds = frameSeconds;
    }

    public EngineHost Host { get; }


    /// <summary>
    /// Starts the game on <paramref name="platform"/> with its writable folders under <paramref name="dataDirectory"/>,
    /// steps fixed frames of <paramref name="frameSeconds"/> until the login screen is up, enters the game from it
    /// ("Main.Initialize") and loads the battle level.
    /// </summary>
    /// <exception cref="InvalidOperationException">The start-up did not reach the login screen or the level in time.</exception>
    public static BattleStage Start(IPlatform platform, string dataDirectory, string? applicationDirectory = null, float frameSeconds = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var args = applicationDirectory is null ? new[] { "--data-dir", dataDirectory } : ["--data-dir", dataDirectory, "--app-dir", applicationDirectory];
        var options = GameOptions.Parse(args);
        var host = new GameRunner(options, GamePaths.For(options)).Start(platform);
        var stage = new BattleStage(host, frameSeconds);
        try
        {
            var game = BaseBehaviour.GetManager<GameManager>()
                ?? throw new InvalidOperationException("The game started without its GameManager.");
            stage.StepUntil(() => game.inited, "the login screen");
            game.CallLuaInit();
            var loading = host.Scenes.LoadAsync(BattleLevel);
            stage.StepUntil(() => loading.IsDone, "the battle level");
            if (loading.Error is { } error)
            {
                throw new InvalidOperationException($"The battle level did not load: {error}");
            }

            // The level's objects wake in the frame after it arrives.
            host.Step(frameSeconds);
            stage._startFrames++;
            return stage;
        }
        catch
        {
            stage.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Steps fixed frames until the condition holds, at most <paramref name="maxFrames"/>; each frame waits for the
    /// work of other threads (bundle reads) first, so that loads arrive in frames, not in wall-clock time.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames, _frameSeconds);

    /// <summary>Stops the client as a quitting player does.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Host.Dispose();
    }

    private void StepUntil(Func<bool> condition, string what)
    {
        var frames = Host.Time.FrameCount;
        var reached = Host.RunUntil(() => condition() || Host.QuitRequested, MaxStartFrames - _startFrames, _frameSeconds);
        _startFrames += (int)(Host.Time.FrameCount - frames);
        if (!reached || Host.QuitRequested)
        {
            throw new InvalidOperationException($"The game did not reach {what} in {MaxStartFrames} frames.");
        }
    }
}
