namespace Morrowfenwick.ContentBuilder;

/// <summary>Content that cannot be built, with the file, the bundle or asset at fault and the reason.</summary>
public sealed class RecipeException : Exception
{
    public RecipeException(string message)
        : base(message)
    {
    }

    public RecipeException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public RecipeException()
        : base("The content cannot be built.")
    {
    }
}
