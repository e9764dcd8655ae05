namespace VarnClient.Define;

/// <summary>The kind of machine the client runs on; it decides where the data and packaged content folders lie.</summary>
public enum AppPlatform
{
    Desktop = 0,
    Android = 1,
    Ios = 2,
}
