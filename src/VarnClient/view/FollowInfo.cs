using Morrowfenwick.Engine.Scene;

namespace VarnClient.Component;

/// <summary>One follow relation of <see cref="CObjectFollow"/>, found by its name.</summary>
public sealed class FollowInfo
{
    public const float DefaultOffsetX = 0.2f;

#pragma warning disable CA1051 // the documented field names
    public string itemName = string.Empty;
    public FollowType followType;

    /// <summary>Of a background layer: the share of the camera's x it takes.</summary>
    public float offset_x = DefaultOffsetX;
    public SceneObject? cameraTarget;
    public SceneObject? followTarget;
#pragma warning restore CA1051
}
