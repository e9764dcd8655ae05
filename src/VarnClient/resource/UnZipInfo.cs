namespace VarnClient.Component;

/// <summary>One archive of an unpack batch: where it is, where it goes, and how many files it holds.</summary>
public sealed class UnZipInfo
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public readonly string zipfile;
    public readonly string outPath;
    public readonly uint fileCount;
#pragma warning restore IDE1006, CA1051

    public UnZipInfo(string zipfile, string outPath, uint fileCount)
    {
        ArgumentNullException.ThrowIfNull(zipfile);
        ArgumentNullException.ThrowIfNull(outPath);
        this.zipfile = zipfile;
        this.outPath = outPath;
        this.fileCount = fileCount;
    }
}
