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
    public int Order => 10;

    public void Register(GameEngine engine)
    {
        engine.GetSystem<PhysicsSystem>().Gravity = new Vector3(0f, -CourseMetrics.Gravity, 0f);
        MainGameScene.SetPart(MainGameScene.PlayerHolder, BuildClimber);
        MainGameScene.SetPart(MainGameScene.CameraHolder, BuildCamera);
    }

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
        rb.Mass = 1f;
        player.rigid = rb;
        player.JumpPower = CourseMetrics.JumpSpeed;
        player.carObjAnchor = go.Transform.Find("CarObjAnchor");

        var playerLayer = Layers.NameToLayer(GameDataParams.LAYER_PLAYER);
        SetLayer(go, playerLayer);
        var body = player.stickMan[0];
        if (body.GetComponent<BoxCollider>() is { } col) col.IsTrigger = false;

        var effectAnchor = new GameObject("EffectAnchor", go.Transform);
        var carEffectObj = new GameObject("CarEffect", effectAnchor.Transform);
        var carEffect = carEffectObj.AddComponent<CarEffect>();
        var trails = new List<TrailRenderer>();
        foreach (var side in new[] { -1f, 1f })
        {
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
    }

    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform) SetLayer(child.GameObject, layer);
    }

    private static void BuildCamera(GameObject holder)
    {
        var cm = holder.GetComponent<CameraManager>()!;
        cm.cameraObj = holder.Transform.Find("CameraRig/MainCamera")?.GameObject.GetComponent<Camera>();
    }
}
