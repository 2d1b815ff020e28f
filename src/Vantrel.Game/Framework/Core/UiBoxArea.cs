using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.Core;

/// <summary>A touchable box on an object: <see cref="size"/> around <see cref="center"/>, in the object's local
/// units (x and y; z is ignored).</summary>
public sealed class UiBoxArea : Component, IUiTouchArea
{
    public Vector3 size = new(100f, 100f, 0f);
    public Vector3 center;

    public bool ContainsWorldPoint(Vector3 _worldPos)
    {
        var local = Transform.InverseTransformPoint(_worldPos) - center;
        return MathF.Abs(local.X) <= size.X * 0.5f && MathF.Abs(local.Y) <= size.Y * 0.5f;
    }
}
