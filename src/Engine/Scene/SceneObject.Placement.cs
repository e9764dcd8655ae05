/*
 * Keeps an object's position, rotation and scale relative to its parent and derives the world
 * values from them. A change marks the object and its subtree dirty, and LocalToWorld rebuilds a
 * matrix only when it is next read, asking the parent for its own first. Setters that take world
 * values convert them into the parent's space and store only the local result. SetParent uses
 * SetWorldMatrix to hold an object in place under its new parent.
 */
using System.Numerics;

namespace Morrowfenwick.Engine.Scene;

public sealed partial class SceneObject
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _placementDirty = true;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkPlacementChanged();
        }
    }

    /// <summary>Rotation relative to the parent; in 2D only the turn about z is used.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkPlacementChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkPlacementChanged();
        }
    }

    /// <summary>The turn about z relative to the parent, in degrees counter-clockwise.</summary>
    public float LocalAngle
    {
        get => AngleOf(_localRotation);
        // Replaces the whole rotation, so any tilt about x or y is lost.
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // With a parent at x = 10 and scale 2, world x = 14 is stored as local x = 2.
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        // Solves parent * local = value for local, the reverse of the getter.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The turn about z in the world, in degrees counter-clockwise.</summary>
    public float Angle => AngleOf(Rotation);

    /// <summary>The world scale, exact while no parent is both rotated and scaled unevenly.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_placementDirty)
            {
                // Vectors are rows here, so the leftmost factor applies first: scale, then
                // rotation, then translation, then the parent's matrix.
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _placementDirty = false;
            }

            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A scale of zero on an axis leaves no inverse, and Identity is
    /// returned.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Moves by an offset in world space.</summary>
    public void Translate(Vector3 offset) => Position += offset;

    private void SetWorldMatrix(Matrix4x4 world)
    {
        // Parent must already be the new one, since the local values are worked out against it.
        var local = Parent is null ? world : world * Parent.WorldToLocal;
        if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
        {
            _localScale = scale;
            _localRotation = Quaternion.Normalize(rotation);
            _localPosition = translation;
        }
        else
        {
            // A matrix that does not split into scale, rotation and translation, such as a sheared
            // one, gives only its position; rotation and scale stay as they were.
            _localPosition = local.Translation;
        }

        MarkPlacementChanged();
    }

    private void MarkPlacementChanged()
    {
        // A dirty object's descendants are dirty already, because reading a child's matrix first
        // cleans its ancestors. Stopping here makes repeated changes cheap.
        if (_placementDirty)
        {
            return;
        }

        _placementDirty = true;
        foreach (var child in _children.Members)
        {
            child.MarkPlacementChanged();
        }
    }

    /// <summary>
    /// Z and W hold the sine and cosine of half the angle, hence the doubling: at 90 degrees both
    /// are about 0.707, Atan2 gives 45 degrees, and the result is 90.
    /// </summary>
    private static float AngleOf(Quaternion rotation) =>
        2f * MathF.Atan2(rotation.Z, rotation.W) * (180f / MathF.PI);
}
