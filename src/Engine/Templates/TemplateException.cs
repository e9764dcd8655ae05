namespace Morrowfenwick.Engine.Templates;

/// <summary>A scene or template file that cannot be used, with the file, the object path and the field at fault.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string source, string? objectPath, string? field, string reason, Exception? inner = null)
        : base(Describe(source, objectPath, field, reason), inner)
    {
        Source = source;
        ObjectPath = objectPath;
        Field = field;
        Reason = reason;
    }

    public TemplateException()
        : this("(unknown)", null, null, "The template is invalid.")
    {
    }

    public TemplateException(string message)
        : this("(unknown)", null, null, message)
    {
    }

    public TemplateException(string message, Exception innerException)
        : this("(unknown)", null, null, message, innerException)
    {
    }

    /// <summary>The file (or resource path) the template came from.</summary>
    public new string Source { get; }

    public string? ObjectPath { get; }

    public string? Field { get; }

    public string Reason { get; }

    private static string Describe(string source, string? objectPath, string? field, string reason)
    {
        var where = source;
        if (objectPath is not null)
        {
            where += $", object '{objectPath}'";
        }

        if (field is not null)
        {
            where += $", field '{field}'";
        }

        return $"{where}: {reason}";
    }
}
