using Vantrel.Engine.Animation;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Player;

/// <summary>The ghost of a daily run: a see-through copy of the player's stick-man that shows, on every frame of
/// the run, the pose recorded at the same run time of the day's best attempt. It has no collider and no body, so
/// nothing touches it and it touches nothing; it only shows what was recorded.</summary>
public class GhostClimber : Behaviour
{
    public const string GhostName = "Ghost";

    /// <summary>Colour of the ghost: a light blue, half see-through.</summary>
    public static readonly Color GhostColor = new(0.3f, 0.85f, 1f, 0.55f);

    private RunRecord? record;
    private GameObject? model;
    private Animator? animator;
    private int shown = -1;

    /// <summary>Index of the recorded pose shown on this frame; -1 while none is shown.</summary>
    public int ShownIndex => shown;

    public RunRecord? Record => record;

    /// <summary>The copy that is drawn.</summary>
    public GameObject? Model => model;

    /// <summary>Builds the ghost from the player's body, beside the climbers.</summary>
    public static GhostClimber? Create(RunRecord _record)
    {
        var pm = PlayerManager.InstanceQuiet;
        if (pm is null || pm.player.Count == 0 || pm.player[0].stickMan.Count == 0 || !pm.player[0].stickMan[0].Alive()) return null;
        var source = pm.player[0].stickMan[0].GameObject;
        var root = new GameObject(GhostName, pm.Transform);
        var ghost = root.AddComponent<GhostClimber>();
        ghost.record = _record;
        var materials = new Dictionary<Material, Material>();
        var model = CopyTree(source.Transform, root.Transform, materials);
        ghost.model = model;
        var anim = source.GetComponent<Animator>();
        if (anim is not null)
        {
            ghost.animator = model.AddComponent<Animator>();
            ghost.animator.RuntimeAnimatorController = anim.RuntimeAnimatorController;
            ghost.animator.Speed = 0f;
        }
        model.SetActive(false);
        return ghost;
    }

    /// <summary>Copies the shape of a body: its objects, placements, meshes (with see-through materials); no
    /// colliders, scripts or effects.</summary>
    private static GameObject CopyTree(Transform from, Transform parent, Dictionary<Material, Material> materials)
    {
        var go = new GameObject(from.GameObject.Name, parent);
        go.Transform.LocalPosition = from.LocalPosition;
        go.Transform.LocalRotation = from.LocalRotation;
        go.Transform.LocalScale = from.LocalScale;
        var filter = from.GameObject.GetComponent<MeshFilter>();
        var renderer = from.GameObject.GetComponent<MeshRenderer>();
        if (filter is not null && renderer is not null)
        {
            go.AddComponent<MeshFilter>().Mesh = filter.Mesh;
            var shared = renderer.SharedMaterial;
            if (!materials.TryGetValue(shared, out var see))
            {
                see = new Material(shared) { Name = shared.Name + " (Ghost)" };
                see.Color = GhostColor;
                materials[shared] = see;
            }
            go.AddComponent<MeshRenderer>().SharedMaterial = see;
        }
        for (var c = 0; c < from.ChildCount; c++)
        {
            var child = from.GetChild(c);
            if (child.GameObject.GetComponent<ParticleSystem>() is not null) continue;
            CopyTree(child, go.Transform, materials);
        }
        return go;
    }

    protected override void Update()
    {
        var r = record;
        if (r is null || !model.Alive()) return;
        var mgm = MainGameManager.InstanceQuiet;
        var running = RunSession.RunStartFrame >= 0 && mgm is not null && mgm.GetState() != MainGameManager.StateType.TITLE;
        var i = running ? r.PoseIndexAt(RunSession.RunTime, shown) : -1;
        // After the recorded run's end the ghost stays a second where it ended, then goes.
        if (i >= 0 && i == r.Poses.Count - 1 && RunSession.RunTime > r.Poses[i].T + 1f) i = -1;
        shown = i;
        if (i < 0)
        {
            if (model.ActiveSelf) model.SetActive(false);
            return;
        }
        var p = r.Poses[i];
        if (!model.ActiveSelf) model.SetActive(true);
        model.Transform.Position = p.Position;
        model.Transform.Rotation = p.Rotation;
        if (animator is not null && p.State.Length > 0) animator.Play(p.State, p.Nt);
    }
}
