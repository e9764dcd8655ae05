namespace VarnClient.Component;

/// <summary>Which way a follow relation of <see cref="CObjectFollow"/> works.</summary>
public enum FollowType
{
    /// <summary>An object (a background layer) moves along x at a fraction of the camera's x.</summary>
    ObjectFollowCamera = 0,

    /// <summary>The camera keeps a character's x (and z).</summary>
    CameraFollowRole = 1,
}
