using Morrowfenwick.Engine;

namespace VarnClient.Manager;

/// <summary>
/// Watches the movement keys while <see cref="isRunning"/> is set, counting the presses. Nothing sets it and
/// nothing reads the counts, so it has no effect on the game.
/// </summary>
public sealed class HandlerManager : BaseManager
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public bool isRunning;
    private int clickCount;
    private bool isPresseUp = true;
#pragma warning restore IDE1006, CA1051

    /// <summary>The movement keys: up, down, left, right.</summary>
    public IReadOnlyList<char> KeyCodes { get; } = ['W', 'S', 'A', 'D'];

    public int ClickCount => clickCount;

    /// <summary>Whether no movement key was typed in the last watched frame.</summary>
    public bool IsPressUp => isPresseUp;

    public override void Initialize() => isOnUpdate = true;

    public override void OnUpdate(float deltaTime)
    {
        if (!isRunning || EngineHost.Current is not { } host)
        {
            return;
        }

        var typed = host.Input.TypedCharacters.Count(c => c <= char.MaxValue && KeyCodes.Contains(char.ToUpperInvariant((char)c)));
        clickCount += typed;
        isPresseUp = typed == 0;
    }

    public override void OnDispose() => isOnUpdate = false;
}
