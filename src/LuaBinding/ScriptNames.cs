namespace Morrowfenwick.LuaBinding;

/// <summary>Script names as scripts may give them: relative, inside the search paths, never a way out.</summary>
internal static class ScriptNames
{
    public static void Validate(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var name = Normalize(fileName);
        var invalid = name.Length == 0
            || name.StartsWith('/')
            || name.Contains('\\', StringComparison.Ordinal)
            || name.Contains(':', StringComparison.Ordinal)
            || name.Contains('\0', StringComparison.Ordinal)
            || name.Split('/').Any(part => part is "" or "." or "..");
        if (invalid)
        {
            throw new ArgumentException(
                $"Script name '{fileName}' is not a relative name inside the script folders.", nameof(fileName));
        }
    }

    /// <summary>Drops a trailing ".lua", as <c>dofile("x.lua")</c> and <c>dofile("x")</c> name the same file.</summary>
    public static string Normalize(string fileName) =>
        fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName[..^4] : fileName;
}
