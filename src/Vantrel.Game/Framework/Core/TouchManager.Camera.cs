using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Framework.Core;

public partial class TouchManager
{
    private void AwakeHits() { }

    private Vector2 ComputeNativeScale() => Vector2.One;

    private Vector3 ScreenToWorld(Vector3 screen) => screen;

    /// <summary>Casts the slot's ray now.</summary>
    public bool CheckRayHit(int _fingerNo = 0) => false;
}
