using System.Numerics;
using BenchmarkDotNet.Attributes;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Raylib;
using Raylib_cs;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// One frame of a battle at 1280 × 720 in the window (run under a display, e.g. <c>xvfb-run -a</c>): 20 combatants
/// with their head-up displays, 10 bullets and 10 effects, played and drawn by the battle's real presentation
/// (<see cref="BattlePresentationScene"/>). The anchor is a bare Raylib-cs loop in a window of the same size and
/// flags drawing as many textured quads as the battle's frame holds draw commands.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkBattlePresentation
{
    private const int Width = 1280;
    private const int Height = 720;

    private BattlePresentationScene? _battle;
    private Texture2D _texture;
    private Vector2[] _quads = [];

    [GlobalSetup(Target = nameof(BareRaylibQuads))]
    public void SetUpBare()
    {
        int commands;
        var headless = new HeadlessPlatform();
        using (var counted = new BattlePresentationScene(headless))
        {
            counted.Step();
            commands = headless.LastFrame.Count;
        }

        Console.WriteLine($"// the battle's frame holds {commands} draw commands");
        var random = new Random(1);
        _quads = [.. Enumerable.Range(0, commands).Select(_ => new Vector2(random.Next(Width - 64), random.Next(Height - 64)))];
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Benchmark");
        Raylib.SetTargetFPS(0);
        var image = Raylib.GenImageChecked(64, 64, 8, 8, Color.White, Color.SkyBlue);
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    [GlobalSetup(Target = nameof(BattleFrame))]
    public void SetUpBattle() => _battle = new BattlePresentationScene(new RaylibPlatform());

    [GlobalCleanup(Target = nameof(BareRaylibQuads))]
    public void CleanUpBare()
    {
        Raylib.UnloadTexture(_texture);
        Raylib.CloseWindow();
    }

    [GlobalCleanup(Target = nameof(BattleFrame))]
    public void CleanUpBattle() => _battle?.Dispose();

    [Benchmark(Baseline = true)]
    public void BareRaylibQuads()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        var source = new Rectangle(0, 0, 64, 64);
        foreach (var at in _quads)
        {
            Raylib.DrawTexturePro(_texture, source, new Rectangle(at.X, at.Y, 64, 64), Vector2.Zero, 0f, Color.White);
        }

        Raylib.EndDrawing();
    }

    [Benchmark]
    public void BattleFrame() => _battle!.Step();
}
