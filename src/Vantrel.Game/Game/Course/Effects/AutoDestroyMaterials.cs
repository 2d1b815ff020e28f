using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Course.Effects;

/// <summary>Frees the material copies that colour changes made on the renderers of an effect when it goes away.
/// The root one puts a copy of itself on every object below it with a renderer or a particle system.</summary>
public class AutoDestroyMaterials : Behaviour
{
    public bool IsRoot = true;

    protected override void Start()
    {
        if (!IsRoot) return;
        foreach (var t in GameObject.GetComponentsInChildren<Transform>(true))
        {
            if (t == Transform) continue;
            var go = t.GameObject;
            if (go.GetComponent<Renderer>() is null && go.GetComponent<ParticleSystem>() is null) continue;
            if (go.GetComponent<AutoDestroyMaterials>() is not null) continue;
            go.AddComponent<AutoDestroyMaterials>().IsRoot = false;
        }
    }

    protected override void OnDestroy()
    {
        var r = GetComponent<Renderer>();
        if (r is not null && r.HasOwnMaterial) r.Material = null!;
    }
}
