using System.Numerics;

namespace VarnClient.Data;

/// <summary>An effect: how it is drawn, its template and its sound; keyed by the decimal text of its id.</summary>
[Serializable]
public sealed class EffectData
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public string? name;
    public EffectType type;
    public string? resource;
    public string? animName;
    public Vector3 scale = Vector3.One;
    public string? sound;
#pragma warning restore IDE1006, CA1051
}
