/*
 * Takes one delegate out of a listener array by building a shorter copy, so UiEvent.Invoke can go
 * on looping over the array it started with.
 */
namespace Morrowfenwick.Engine.Ui;

/// <summary>Copy-on-write listener lists: calling never allocates, changing makes a new array.</summary>
internal static class ListenerArrays
{
    public static TDelegate[] WithoutLast<TDelegate>(TDelegate[] listeners, TDelegate listener)
        where TDelegate : Delegate
    {
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
        {
            return listeners;
        }

        var kept = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, kept, 0, index);
        // With three listeners and index 1, this copies element 2 into slot 1.
        Array.Copy(listeners, index + 1, kept, index, listeners.Length - index - 1);
        return kept;
    }
}
