namespace Morrowfenwick.Engine.Ui;

/// <summary>Caret steps and lengths by whole characters, so a surrogate pair is never cut in two.</summary>
internal static class TextRunes
{
    public static int Count(string text)
    {
        var count = 0;
        for (var index = 0; index < text.Length; index = Next(text, index))
        {
            count++;
        }

        return count;
    }

    /// <summary>The text cut to at most <paramref name="limit"/> characters; 0 means no limit.</summary>
    public static string Truncate(string text, int limit)
    {
        if (limit <= 0 || text.Length <= limit)
        {
            return text;
        }

        var index = 0;
        for (var kept = 0; kept < limit && index < text.Length; kept++)
        {
            index = Next(text, index);
        }

        return text[..index];
    }

    public static int Previous(string text, int index)
    {
        if (index <= 0)
        {
            return 0;
        }

        return index >= 2 && char.IsSurrogatePair(text[index - 2], text[index - 1]) ? index - 2 : index - 1;
    }

    public static int Next(string text, int index)
    {
        if (index >= text.Length)
        {
            return text.Length;
        }

        return index + 1 < text.Length && char.IsSurrogatePair(text[index], text[index + 1]) ? index + 2 : index + 1;
    }
}
