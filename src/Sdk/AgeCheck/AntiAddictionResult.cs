namespace Morrowfenwick.Sdk.AgeCheck;

/// <summary>What the age check decided: its code and, for some codes, more about why.</summary>
#pragma warning disable IDE1006 // the field names the service uses
public sealed record AntiAddictionResult(int code, string? extras);
#pragma warning restore IDE1006
