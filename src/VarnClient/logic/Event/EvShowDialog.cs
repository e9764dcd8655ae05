using Morrowfenwick.Engine.Diagnostics;

namespace VarnClient.Logic.Event;

/// <summary>
/// Shows one dialogue line (story, page, line) and continues at once, or after the display time in whole seconds
/// when a fourth number gives one. A display time of 0 continues at once.
/// </summary>
public sealed class EvShowDialog : BaseSceneEvent
{
    /// <exception cref="SceneEventDataException">The parameter is not three or four unsigned whole numbers.</exception>
    public override void OnExecute(string param, Callback moveNext)
    {
        ArgumentNullException.ThrowIfNull(moveNext);
        Log.Info("EvShowDialog:>" + param);
        var numbers = Numbers(param, "a story, page, line or seconds number");
        if (numbers.Length is not (3 or 4))
        {
            throw new SceneEventDataException("a dialogue line is story, page and line, optionally followed by its display time in seconds");
        }

        battleLogicMgr.ShowDialog(numbers[0], numbers[1], numbers[2]);
        if (numbers.Length == 4 && numbers[3] > 0)
        {
            logic.After(numbers[3], () => moveNext());
        }
        else
        {
            moveNext();
        }
    }
}
