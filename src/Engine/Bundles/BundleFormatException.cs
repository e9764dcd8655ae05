/*
 * Reports an unusable bundle file, building one message from path and reason and keeping both
 * readable on their own.
 */
namespace Morrowfenwick.Engine.Bundles;

/// <summary>A bundle file that cannot be used, with the file and the reason.</summary>
public sealed class BundleFormatException : Exception
{
    /// <summary>
    /// The message adds the closing full stop, so the reason should be a clause without one.
    /// </summary>
    public BundleFormatException(string path, string reason, Exception? inner = null)
        : base($"The bundle '{path}' cannot be loaded: {reason}.", inner)
    {
        Path = path;
        Reason = reason;
    }

    public BundleFormatException()
        : this("(unknown)", "it is not valid")
    {
    }

    public BundleFormatException(string message)
        : this("(unknown)", message)
    {
    }

    public BundleFormatException(string message, Exception innerException)
        : this("(unknown)", message, innerException)
    {
    }

    public string Path { get; }

    public string Reason { get; }
}
