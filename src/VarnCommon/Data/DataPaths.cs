namespace VarnCommon.Data;

/// <summary>Checks on names and paths that lists hand to code which writes files.</summary>
internal static class DataPaths
{
    private static readonly char[] Forbidden = ['/', '\\', ':', '%', '*', '?', '"', '<', '>', '|'];

    /// <summary>Why a relative "/"-separated path could leave its folder or name no file, or null when it is fine.</summary>
    public static string? RelativePathProblem(string path)
    {
        if (path.Length == 0)
        {
            return "the path is empty";
        }

        if (path.StartsWith('/'))
        {
            return "the path must be relative to the folder, not start with '/'";
        }

        foreach (var segment in path.Split('/'))
        {
            var problem = SegmentProblem(segment);
            if (problem is not null)
            {
                return problem;
            }
        }

        return null;
    }

    /// <summary>Why a single file or folder name is not safe, or null when it is fine.</summary>
    public static string? SegmentProblem(string segment)
    {
        if (segment.Length == 0)
        {
            return "the path has an empty segment";
        }

        if (segment is "." or "..")
        {
            return $"the segment '{segment}' is not allowed";
        }

        if (segment.IndexOfAny(Forbidden) >= 0 || segment.Any(char.IsControl))
        {
            return $"the name '{segment}' holds a character that is not allowed in file names";
        }

        return null;
    }
}
