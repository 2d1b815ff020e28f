/*
 * Sets the physics gravity when the engine registers content, and hands MainGameScene two
 * builders, one for the player holder and one for the camera holder. Each builder gets a holder
 * object and completes what already stands there: it looks up the manager component on it, adds or
 * finds objects below, and writes the references into the manager's or player's fields. The
 * climber's builder also makes two particle bursts and the best-height line beside the climber,
 * under the holder. The holders must therefore carry their PlayerManager and CameraManager before
 * the builders run.
 */
using System.Numerics;
using Vantrel.Content.Course;
using Vantrel.Content.MainGame;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Player;

namespace Vantrel.Content.Climb;

/// <summary>The climber's physics and effects in the main-game scene: the rigid body (upright, never sleeping,
/// no drag, continuous collision, kinematic until the run starts), the body on the "Player" layer with a solid
/// collider so that it comes to rest on its start floor, the trail effect under "EffectAnchor/CarEffect", the
/// follow camera's reference, and the project's gravity.</summary>
internal sealed class ClimberContent : IContentModule
{
    /// <summary>
    /// Modules register in ascending order and the interface's default is 0, so this one comes
    /// after any module that keeps the default.
    /// </summary>
    public int Order => 10;

    public void Register(GameEngine engine)
    {
        // CourseMetrics.Gravity is used as a magnitude; the minus sign here turns it downward
        // along y.
        engine.GetSystem<PhysicsSystem>().Gravity = new Vector3(0f, -CourseMetrics.Gravity, 0f);
        MainGameScene.SetPart(MainGameScene.PlayerHolder, BuildClimber);
        MainGameScene.SetPart(MainGameScene.CameraHolder, BuildCamera);
    }

    /// <summary>
    /// Needs a PlayerManager on the holder whose player[0] exists and has a stickMan[0]; without
    /// them the build stops with an exception.
    /// </summary>
    private static void BuildClimber(GameObject holder)
    {
        var pm = holder.GetComponent<PlayerManager>()!;
        var player = pm.player[0];
        var go = player.GameObject;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.FreezeRotation = true;
        rb.UseGravity = true;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        rb.CanSleep = false;
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        // At mass 1 an impulse and a change of speed are the same number, so raising the mass
        // would weaken any push given as an impulse.
        rb.Mass = 1f;
        player.rigid = rb;
        // Taken from CourseMetrics like the gravity in Register; the two shape the climber's arc
        // together, so tune them as a pair.
        player.JumpPower = CourseMetrics.JumpSpeed;
        player.carObjAnchor = go.Transform.Find("CarObjAnchor");

        var playerLayer = Layers.NameToLayer(GameDataParams.LAYER_PLAYER);
        // Runs before the effect objects below are created, so this walk does not put them on the
        // player layer.
        SetLayer(go, playerLayer);
        var body = player.stickMan[0];
        if (body.GetComponent<BoxCollider>() is { } col) col.IsTrigger = false;

        var effectAnchor = new GameObject("EffectAnchor", go.Transform);
        var carEffectObj = new GameObject("CarEffect", effectAnchor.Transform);
        var carEffect = carEffectObj.AddComponent<CarEffect>();
        var trails = new List<TrailRenderer>();
        foreach (var side in new[] { -1f, 1f })
        {
            // The two passes place the trails at x = -0.15 and x = 0.15; both start with Emitting
            // off and so draw nothing until it is switched on.
            var t = new GameObject(side < 0 ? "TrailL" : "TrailR", carEffectObj.Transform);
            t.Transform.LocalPosition = new Vector3(side * 0.15f, 0.1f, 0f);
            var tr = t.AddComponent<TrailRenderer>();
            tr.Time = 0.25f;
            tr.StartWidth = 0.12f;
            tr.EndWidth = 0f;
            tr.StartColor = new Color(1f, 1f, 1f, 0.8f);
            tr.EndColor = new Color(1f, 1f, 1f, 0f);
            tr.Emitting = false;
            trails.Add(tr);
        }
        carEffect.trails = trails.ToArray();

        var feel = go.AddComponent<ClimberFeel>();
        // Both bursts hang under the holder and not under the climber's own object.
        feel.dust = Dust(holder.Transform);
        feel.sparks = Sparks(holder.Transform);
        BuildBestLine(holder.Transform);
    }

    /// <summary>Landing dust: pale puffs that spread low and rise a little as they fade.</summary>
    private static ParticleSystem Dust(Transform parent)
    {
        var ps = Burst(parent, "LandingDust");
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.18f;
        ps.StartLifetime = new MinMax(0.35f, 0.6f);
        ps.StartSpeed = new MinMax(0.8f, 2.2f);
        ps.StartSize = new MinMax(0.14f, 0.26f);
        ps.StartColor = Color.FromBytes(255, 246, 225, 230);
        ps.ColorOverLifetime = new Gradient(Color.White, Color.White.WithAlpha(0));
        ps.SizeOverLifetimeEnd = 1.8f;
        ps.GravityModifier = -0.05f;
        ps.Drag = 4f;
        return ps;
    }

    /// <summary>Wall-grab sparks: small bright flecks that fly off and drop.</summary>
    private static ParticleSystem Sparks(Transform parent)
    {
        var ps = Burst(parent, "GrabSparks");
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.06f;
        ps.StartLifetime = new MinMax(0.18f, 0.38f);
        ps.StartSpeed = new MinMax(2f, 4.5f);
        ps.StartSize = new MinMax(0.05f, 0.1f);
        ps.StartColor = Color.FromBytes(255, 240, 150);
        ps.StartColorMax = Color.FromBytes(255, 150, 40);
        ps.ColorOverLifetime = new Gradient(Color.White, Color.FromBytes(255, 120, 30, 0));
        ps.SizeOverLifetimeEnd = 0.3f;
        ps.GravityModifier = 1.2f;
        ps.Additive = true;
        return ps;
    }

    /// <summary>
    /// Shared base of both bursts. With no play on awake and a rate of 0, nothing appears until
    /// other code emits, and at most 64 particles live at once. World space leaves particles where
    /// they were emitted when the emitter moves on.
    /// </summary>
    private static ParticleSystem Burst(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0f;
        ps.Duration = 1f;
        ps.MaxParticles = 64;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    /// <summary>The best-height line: a row of glowing gold dashes across the shaft, a little in front of the
    /// back frame, so that it reads as a mark and not as a floor.</summary>
    private static void BuildBestLine(Transform parent)
    {
        var go = new GameObject("BestHeightLine", parent);
        go.Transform.Position = new Vector3(0f, 0f, 0.9f);
        var line = go.AddComponent<Vantrel.Game.Progress.BestHeightLine>();
        var visible = new GameObject("Line", go.Transform);
        // The key is a fixed text, so the shape may depend on constants alone; an input that
        // varies would have to become part of the key.
        var mesh = CourseLook.Cached("bestline", () =>
        {
            var s = new CourseLook.Shape();
            var w = 2f * CourseMetrics.ShaftHalf;
            const int dashes = 9;
            for (var i = 0; i < dashes; i++)
            {
                // The width is cut into nine equal cells with a dash at each cell's middle: i = 0
                // gives -w/2 + w/18 and i = 4 gives 0. A dash fills 62% of its cell, and the rest
                // is the gap.
                var x = -w / 2 + w * (i + 0.5f) / dashes;
                s.Box(new Vector3(x, 0, 0), new Vector3(w / dashes * 0.62f, 0.07f, 0.05f), Color.FromBytes(255, 214, 70));
            }
            return s.Build("BestLine");
        });
        visible.AddComponent<MeshFilter>().Mesh = mesh;
        visible.AddComponent<MeshRenderer>().SharedMaterial = CourseLook.Unlit;
        line.line = visible;
        // Hides the child that holds the mesh and leaves the parent active, so the BestHeightLine
        // component on the parent is not switched off with it.
        visible.SetActive(false);
    }

    /// <summary>
    /// Goes down the whole tree and overwrites any layer a child had before.
    /// </summary>
    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform) SetLayer(child.GameObject, layer);
    }

    private static void BuildCamera(GameObject holder)
    {
        var cm = holder.GetComponent<CameraManager>()!;
        // The path must match the rig's object names exactly; if the object is not found,
        // cameraObj becomes null and no exception is raised here.
        cm.cameraObj = holder.Transform.Find("CameraRig/MainCamera")?.GameObject.GetComponent<Camera>();
    }
}
