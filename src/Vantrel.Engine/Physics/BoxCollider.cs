using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> in the object's local units, centred at <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 size = Vector3.One;
    [SerializeField] private Vector3 center;

    /// <summary>Full extents in local units (scaled by the object's scale).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            GeometryChanged();
        }
    }

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            GeometryChanged();
        }
    }

    internal override void GetWorldBox(out Vector3 worldCenter, out Vector3 halfExtents, out Quaternion rotation)
    {
        var t = Transform;
        worldCenter = t.TransformPoint(center);
        halfExtents = Vector3.Abs(size * t.LossyScale) * 0.5f;
        rotation = t.Rotation;
    }
}
