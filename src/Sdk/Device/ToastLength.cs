namespace Morrowfenwick.Sdk.Device;

/// <summary>How long a toast stays.</summary>
public enum ToastLength
{
    /// <summary>Two seconds.</summary>
    Short,

    /// <summary>Three and a half seconds.</summary>
    Long,
}
