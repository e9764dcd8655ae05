namespace Morrowfenwick.Sdk.Ads;

/// <summary>Which way up an ad plays.</summary>
public enum AdOrientation
{
    Vertical,
    Horizontal,
}
