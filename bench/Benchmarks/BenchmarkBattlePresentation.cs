using System.Numerics;
using BenchmarkDotNet.Attributes;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Raylib;
using Morrowfenwick.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Morrowfenwick.Engine.Rendering.Texture;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// One frame of a battle at 1280 × 720 in the window (run under a display, e.g. <c>xvfb-run -a</c>): 20 combatants
/// with their head-up displays, 10 bullets and 10 effects, played and drawn by the battle's real presentation
/// (<see cref="BattlePresentationScene"/>). The anchor is a bare Raylib-cs loop in a window of the same size and flags
/// drawing the same number of textured quads: the battle frame's own quads, each at its size, turn and tint from a
/// texture of the same pixels, so that what the two differ by is what the engine and the presentation add to drawing
/// the same picture. The same battle headless shows their share without any drawing.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkBattlePresentation
{
    private const int Width = 1280;
    private const int Height = 720;

    private BattlePresentationScene? _battle;
    private Quad[] _quads = [];
    private Texture2D[] _textures = [];
    private Raylib_cs.Color _background;

    [GlobalSetup(Target = nameof(BareRaylibQuads))]
    public void SetUpBare()
    {
        var headless = new HeadlessPlatform();
        List<DrawCommand> frame;
        using (var battle = new BattlePresentationScene(headless))
        {
            battle.Step();
            frame = [.. headless.LastFrame];
        }

        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Benchmark");
        Raylib.SetTargetFPS(0);
        var uploaded = new Dictionary<EngineTexture, int>();
        var textures = new List<Texture2D> { Upload(1, 1, [255, 255, 255, 255]) };
        var quads = new List<Quad>();
        foreach (var command in frame)
        {
            var slot = 0;
            if (command.Texture is { } texture && !uploaded.TryGetValue(texture, out slot))
            {
                slot = textures.Count;
                uploaded.Add(texture, slot);
                textures.Add(Upload(texture.Width, texture.Height, texture.Pixels));
            }

            // A text's box stands in for its glyphs; a quad without a source shows its whole texture.
            var source = command.Texture is null || command.Source == default
                ? new Rectangle(0, 0, textures[slot].Width, textures[slot].Height)
                : new Rectangle(command.Source.X, command.Source.Y, command.Source.Width, command.Source.Height);
            var tint = command.Tint;
            quads.Add(new Quad(
                slot, source, new Rectangle(command.Position.X, command.Position.Y, command.Size.X, command.Size.Y),
                command.Origin * command.Size, command.RotationDegrees,
                new Raylib_cs.Color((byte)(tint.R * 255f), (byte)(tint.G * 255f), (byte)(tint.B * 255f), (byte)(tint.A * 255f))));
        }

        Console.WriteLine($"// the battle's frame holds {quads.Count} draw commands from {textures.Count - 1} textures");
        _quads = [.. quads];
        _textures = [.. textures];
        _background = Raylib_cs.Color.DarkBlue;
    }

    [GlobalSetup(Target = nameof(BattleFrame))]
    public void SetUpBattle() => _battle = new BattlePresentationScene(new RaylibPlatform());

    [GlobalSetup(Target = nameof(HeadlessBattleFrame))]
    public void SetUpHeadlessBattle() => _battle = new BattlePresentationScene(new HeadlessPlatform());

    [GlobalCleanup(Target = nameof(BareRaylibQuads))]
    public void CleanUpBare()
    {
        foreach (var texture in _textures)
        {
            Raylib.UnloadTexture(texture);
        }

        Raylib.CloseWindow();
    }

    [GlobalCleanup(Targets = [nameof(BattleFrame), nameof(HeadlessBattleFrame)])]
    public void CleanUpBattle() => _battle?.Dispose();

    [Benchmark(Baseline = true)]
    public void BareRaylibQuads()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_background);
        foreach (ref readonly var quad in _quads.AsSpan())
        {
            Raylib.DrawTexturePro(_textures[quad.Texture], quad.Source, quad.Destination, quad.Origin, quad.Rotation, quad.Tint);
        }

        Raylib.EndDrawing();
    }

    [Benchmark]
    public void BattleFrame() => _battle!.Step();

    [Benchmark]
    public void HeadlessBattleFrame() => _battle!.Step();

    private static Texture2D Upload(int width, int height, byte[] rgba)
    {
        var image = Raylib.GenImageColor(width, height, Raylib_cs.Color.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(texture, rgba);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private readonly record struct Quad(int Texture, Rectangle Source, Rectangle Destination, Vector2 Origin, float Rotation, Raylib_cs.Color Tint);
}
