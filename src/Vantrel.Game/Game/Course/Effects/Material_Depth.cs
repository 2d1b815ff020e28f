using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Course.Effects;

/// <summary>Draws an effect before or after others by an offset of its renderer's render queue
/// (<see cref="Material.RenderQueue"/>, which the engine draws by).</summary>
public class Material_Depth : Behaviour
{
    public const int GEOMETRY_QUEUE = Material.GeometryQueue;
    public int DEPTH;
    public int RENDER_QUEUE;

    protected override void Awake()
    {
        var r = GetComponent<Renderer>();
        if (r is null) return;
        RENDER_QUEUE = r.SharedMaterial.RenderQueue + DEPTH;
        r.Material.RenderQueue = RENDER_QUEUE;
    }

    /// <summary>Sets <see cref="DEPTH"/> and adds it to the render queue of the renderer's material.</summary>
    public void ChangeDepth(int _adjustmentValue)
    {
        DEPTH = _adjustmentValue;
        var r = GetComponent<Renderer>();
        if (r is null) return;
        RENDER_QUEUE = r.SharedMaterial.RenderQueue + DEPTH;
        r.Material.RenderQueue = RENDER_QUEUE;
    }
}
