using System.Numerics;

namespace VarnClient.Data;

/// <summary>A formation slot worked out around a battle point.</summary>
[Serializable]
public sealed class EmbattlePos
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public uint id;
    public Vector3 pos;
    public FaceDir faceDir;
#pragma warning restore IDE1006, CA1051
}
