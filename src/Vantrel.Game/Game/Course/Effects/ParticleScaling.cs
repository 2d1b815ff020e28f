using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Course.Effects;

/// <summary>Before each drawing, gives its renderer's material the centre and scale to scale particles about
/// (as colours "_Center" and "_Scaling", x y z in r g b).</summary>
public class ParticleScaling : Behaviour
{
    protected override void LateUpdate()
    {
        var r = GetComponent<Renderer>();
        if (r is null) return;
        var c = Transform.Position;
        var s = Transform.LossyScale;
        r.Material.SetColor("_Center", new Color(c.X, c.Y, c.Z, 1f));
        r.Material.SetColor("_Scaling", new Color(s.X, s.Y, s.Z, 1f));
    }
}
