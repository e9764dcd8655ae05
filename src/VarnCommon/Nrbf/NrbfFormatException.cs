namespace VarnCommon.Nrbf;

/// <summary>An MS-NRBF stream that cannot be read as the object graph asked for; the message names the source and the place.</summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException()
    {
    }

    public NrbfFormatException(string message)
        : base(message)
    {
    }

    public NrbfFormatException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }
}
