using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;

namespace VarnClient.Component;

/// <summary>
/// Follow relations that the scripts register by name, applied after every frame update in the order registered:
/// background layers that move with the camera at a fraction of its x, cameras that keep a character's x.
/// </summary>
public sealed class CObjectFollow : GameBehaviour
{
    private readonly List<FollowInfo> _follows = [];

    [JsonIgnore]
    public IReadOnlyList<FollowInfo> follows => _follows;

    /// <summary>Adds a relation unless one of that name exists; no camera means the main camera's object.</summary>
    public void AddItem(string name, FollowType type, float offset_x, SceneObject? camera, SceneObject? target)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_follows.Exists(f => f.itemName == name))
        {
            return;
        }

        _follows.Add(new FollowInfo
        {
            itemName = name,
            followType = type,
            offset_x = offset_x,
            cameraTarget = camera ?? Camera.Main?.Owner,
            followTarget = target,
        });
    }

    /// <summary>Removes every relation of that name.</summary>
    public void RemoveItem(string strKey) => _follows.RemoveAll(f => f.itemName == strKey);

    protected override void OnLateUpdate()
    {
        foreach (var info in _follows)
        {
            if (!SceneObject.IsAlive(info.cameraTarget) || !SceneObject.IsAlive(info.followTarget))
            {
                continue;
            }

            var camera = info.cameraTarget!;
            var follower = info.followTarget!;
            if (info.followType == FollowType.ObjectFollowCamera)
            {
                follower.Position = follower.Position with { X = camera.Position.X * info.offset_x };
            }
            else
            {
                camera.Position = camera.Position with { X = follower.Position.X, Z = follower.Position.Z };
            }
        }
    }
}
