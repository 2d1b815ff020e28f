using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Ui2D;

/// <summary>The touch area of a 2D object: a box around the object's origin in its local units. A size of zero
/// takes the bounds of the toolkit renderer on the same object. Touches hit the top-most enabled collider under
/// them (the one drawn last); see <see cref="Ui2DSystem.HitTest(Vector2)"/>.</summary>
public sealed class UiBoxCollider : Ui2DMember
{

    /// <summary>The box's centre in the object's local units.</summary>
    public Vector2 Center { get; set; }
    /// <summary>The box's size in the object's local units; zero (or less) on an axis: the bounds of the sprite or text on
    /// the object.</summary>
    public Vector2 Size { get; set; }

    /// <summary>The box in local units.</summary>
    public Rect GetLocalRect()
    {
        if (Size.X > 0 && Size.Y > 0) return new Rect(Center.X - Size.X / 2, Center.Y - Size.Y / 2, Size.X, Size.Y);
        var r = GetComponent<ToolkitRenderer>();
        if (r is null) return new Rect(Center.X, Center.Y, 0, 0);
        var b = r.GetLocalBounds();
        b.X += Center.X;
        b.Y += Center.Y;
        return b;
    }

    /// <summary>Whether a world point (x, y) lies inside the box.</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world.X, world.Y, Transform.Position.Z));
        return GetLocalRect().Contains(new Vector2(local.X, local.Y));
    }

    private protected override void Join(Ui2DSystem system) => system.Register(this);
    private protected override void Leave(Ui2DSystem system) => system.Unregister(this);
}
