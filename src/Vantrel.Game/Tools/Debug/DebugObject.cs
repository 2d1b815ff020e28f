using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Tools.Debug;

/// <summary>Marks an object that exists only in debug builds: it stays active only while debugging is on.</summary>
public class DebugObject : BehaviourBase
{
    protected override void Awake()
    {
        var on = DebugManager.Instance?.DEBUG ?? false;
        if (on) return;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, 2000f, p.Z);
        GameObject.SetActive(false);
    }
}
