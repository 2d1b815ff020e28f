using System.Numerics;

namespace Vantrel.Game.Framework.Core;

/// <summary>A component whose object can be touched: answers whether a point in the UI camera's world (the units
/// <see cref="TouchManager"/> reports touches in) lies on it. <see cref="TouchManager.CheckHitObject(Vantrel.Engine.Core.GameObject?, int)"/>
/// counts a touch on it as a hit.</summary>
public interface IUiTouchArea
{
    /// <summary>The UI world point <paramref name="_worldPos"/> (z ignored) lies on the object.</summary>
    bool ContainsWorldPoint(Vector3 _worldPos);
}
