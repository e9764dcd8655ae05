namespace Morrowfenwick.Engine.UiPackages;

/// <summary>A package description or its resources that cannot be used, with where the fault lies.</summary>
public sealed class UiPackageException : Exception
{
    public UiPackageException()
    {
    }

    public UiPackageException(string message)
        : base(message)
    {
    }

    public UiPackageException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>A fault of a description, named by its source, the component and element path, and the field.</summary>
    public static UiPackageException At(string source, string? path, string? field, string reason, Exception? inner = null)
    {
        var where = source;
        if (!string.IsNullOrEmpty(path))
        {
            where += $", '{path}'";
        }

        if (!string.IsNullOrEmpty(field))
        {
            where += $", field '{field}'";
        }

        var message = $"{where}: {reason}";
        return inner is null ? new UiPackageException(message) : new UiPackageException(message, inner);
    }
}
