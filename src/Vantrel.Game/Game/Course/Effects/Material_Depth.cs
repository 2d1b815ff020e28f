using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Course.Effects;

/// <summary>Draws an effect before or after others by an offset of its render queue (kept on the material as
/// the number "_RenderQueue").</summary>
public class Material_Depth : Behaviour
{
    public const int GEOMETRY_QUEUE = 2000;
    public int DEPTH;
    public int RENDER_QUEUE;

    protected override void Awake()
    {
        var r = GetComponent<Renderer>();
        if (r is null) return;
        RENDER_QUEUE = QueueOf(r.SharedMaterial) + DEPTH;
        r.Material.SetFloat("_RenderQueue", RENDER_QUEUE);
    }

    public void ChangeDepth(int _adjustmentValue)
    {
        DEPTH = _adjustmentValue;
        var r = GetComponent<Renderer>();
        if (r is null) return;
        RENDER_QUEUE = QueueOf(r.SharedMaterial) + DEPTH;
        r.Material.SetFloat("_RenderQueue", RENDER_QUEUE);
    }

    private static int QueueOf(Material m) => m.HasProperty("_RenderQueue") ? (int)m.GetFloat("_RenderQueue") : GEOMETRY_QUEUE;
}
