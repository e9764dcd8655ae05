namespace VarnCommon.Data;

/// <summary>Where a packaged file belongs.</summary>
public enum ResPlaceType : byte
{
    /// <summary>Copied into the data folder only in the later bundle-copy step.</summary>
    StreamAsset = 0,

    /// <summary>Copied into the data folder during extraction proper.</summary>
    DataDisk = 1,
}
