/*
 * Builds a looping demo scene and runs it. Build assembles the camera, light, floor, walls and
 * figures and hands the figures to a StickManShowcase on the root. Start then records the two main
 * figures' resting heights and dresses the figures behind. From there Update counts its own calls,
 * derives the current motion from that count, and applies pose, walls and effect only when the
 * motion changes, while height is rewritten on every call from FirstFrame on. Timing is therefore
 * in frames, not seconds.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;
using Param = Vantrel.Game.Player.CharacterAnim.Param;

namespace Vantrel.Content.MainGame;

/// <summary>The "stickman-test" scene: the stick-man seen as in the game (side on) and turned toward the camera,
/// playing each motion in turn, with the skin table's head pieces on three more figures behind.</summary>
public sealed class StickManShowcase : Behaviour
{
    public const string SceneName = "stickman-test";

    /// <summary>Frames each motion is shown; the first motion starts at frame <see cref="FirstFrame"/>.</summary>
    public const int PhaseFrames = 150;
    public const int FirstFrame = 20;

    /// <summary>
    /// The order here is the playing order, and the length sets where the loop wraps. Update picks
    /// its special cases by value, not by index, so entries can be reordered freely.
    /// </summary>
    public static readonly Param[] Motions = [Param.GoStart, Param.GoJump, Param.GoGrab, Param.GoDistanceFallLeft, Param.GoStand];

    public CharacterScript? side;
    public CharacterScript? turned;
    public GameObject? sideWall;
    public GameObject? turnedWall;
    public List<CharacterScript> wearers = new();

    private int _frame;
    /// <summary>
    /// Starts at -1, which no computed phase equals, so the first motion is also applied as a
    /// change.
    /// </summary>
    private int _phase = -1;
    private float _sideBase;
    private float _turnedBase;

    /// <summary>The motion shown now (-1 before the first).</summary>
    public int Phase => _phase;

    protected override void Start()
    {
        // Read before Update adds any lift, since each later height is this base plus the current
        // lift. A missing figure gives 0, which Raise then ignores.
        _sideBase = side?.Transform.Position.Y ?? 0f;
        _turnedBase = turned?.Transform.Position.Y ?? 0f;
        foreach (var w in wearers) w.SetAnim(Param.GoStand, 0f, true, -1);
        // A wearer's place in the list is also the number of the skin it gets. Without a manager
        // instance, or without a HeadAnchor bone, the head stays bare.
        if (SkinListManager.Instance is { } skins)
            for (var i = 0; i < wearers.Count; i++)
                if (wearers[i].Transform.FindDeep("HeadAnchor") is { } head) skins.WearSkin(head, i);
    }

    protected override void Update()
    {
        _frame++;
        if (_frame < FirstFrame) return;
        // With 150 frames per motion and five motions, frame 20 gives phase 0, frame 170 phase 1,
        // and frame 770 wraps back to phase 0.
        var phase = (_frame - FirstFrame) / PhaseFrames % Motions.Length;
        var inPhase = (_frame - FirstFrame) % PhaseFrames;
        if (phase != _phase)
        {
            _phase = phase;
            var m = Motions[phase];
            Log.Info($"stickman-test: {m}");
            var grab = m == Param.GoGrab;
            sideWall?.SetActive(grab);
            turnedWall?.SetActive(grab);
            // Yaw 150 turns the face toward the camera at negative z. While hanging, yaw 30
            // matches the direction in which Build placed the wall, so the two angles must change
            // together.
            if (turned is not null)
                turned.Transform.LocalEulerAngles = new Vector3(0f, grab ? 30f : 150f, 0f);
            side?.SetAnim(m, 0f, true, -1);
            turned?.SetAnim(m, 0f, true, -1);
            side?.PlayGatherEffect(m == Param.GoStand);
            turned?.PlayGatherEffect(m == Param.GoStand);
        }
        // The jump leaves the ground in an arc; the other motions stay where they are.
        var lift = 0f;
        if (Motions[phase] == Param.GoJump)
        {
            // Waits 6 frames for the crouch, then takes 60 frames as one unit of t. The parabola
            // peaks at t = 0.6 (frame 42 of the phase) with 1.32 - 0.66 = 0.66 and is back near 0
            // at t = 1.2 (frame 78), after which lift stays 0.
            var t = (inPhase - 6) / 60f;
            if (t > 0f && t < 1.2f) lift = 2.2f * t - 1.833f * t * t;
            lift = MathF.Max(0f, lift);
        }
        Raise(side, _sideBase + lift);
        Raise(turned, _turnedBase + lift);
    }

    /// <summary>
    /// Sets an absolute height and keeps x and z, so lifts never add up from frame to frame.
    /// </summary>
    private static void Raise(CharacterScript? body, float y)
    {
        if (body is null) return;
        var p = body.Transform.Position;
        body.Transform.Position = new Vector3(p.X, y, p.Z);
    }

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(SceneName);
        RenderSettingsInScene.Add(root);

        var cam = new GameObject("MainCamera", root.Transform);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0f, 1.15f, -4.9f);
        cam.Transform.LocalEulerAngles = new Vector3(5f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.NearClipPlane = 0.1f;

        var light = new GameObject("DirectionalLight", root.Transform);
        light.Transform.LocalEulerAngles = new Vector3(45f, -35f, 0f);
        light.AddComponent<Light>();

        var floorMat = new Material("ShowcaseFloor") { Color = new Color(0.55f, 0.62f, 0.72f, 1f) };
        var wallMat = new Material("ShowcaseWall") { Color = new Color(0.42f, 0.48f, 0.6f, 1f) };
        var floor = new GameObject("Floor", root.Transform);
        floor.Transform.LocalPosition = new Vector3(0f, -0.1f, 0.6f);
        floor.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(6f, 0.2f, 3f), Color.White);
        floor.AddComponent<MeshRenderer>().SharedMaterial = floorMat;

        var show = root.AddComponent<StickManShowcase>();

        // Side on, facing +x as the climber does; its wall stands in front of it.
        var sideRoot = new GameObject("SideOn", root.Transform);
        sideRoot.Transform.LocalPosition = new Vector3(-0.55f, 0f, 0f);
        sideRoot.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        show.side = StickManBody.Build(sideRoot.Transform, "StickMan");
        // The wall is 0.1 thick, so 0.34 + 0.05 puts its near face 0.34 in front of the figure's
        // axis.
        show.sideWall = Wall(root.Transform, "SideWall", new Vector3(-0.55f + 0.34f + 0.05f, 0.7f, 0f), new Vector3(0.1f, 1.4f, 0.7f), wallMat);

        // Turned three quarters toward the camera (away from it, against a wall, while it hangs).
        var turnedRoot = new GameObject("Turned", root.Transform);
        turnedRoot.Transform.LocalPosition = new Vector3(0.55f, 0f, 0f);
        show.turned = StickManBody.Build(turnedRoot.Transform, "StickMan");
        show.turned.Transform.LocalEulerAngles = new Vector3(0f, 150f, 0f);
        // Forward (+z) turned by 30 degrees, about (0.5, 0, 0.87). The 0.39 below is again 0.34
        // plus half the thickness.
        var wallDir = new Vector3(MathF.Sin(30f * MathUtil.Deg2Rad), 0f, MathF.Cos(30f * MathUtil.Deg2Rad));
        show.turnedWall = Wall(root.Transform, "TurnedWall", new Vector3(0.55f, 0.7f, 0f) + wallDir * 0.39f, new Vector3(0.7f, 1.4f, 0.1f), wallMat);
        show.turnedWall.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);

        // Three figures in the other colours, each wearing a head piece.
        for (var i = 0; i < 3; i++)
        {
            var w = new GameObject("Wearer" + i, root.Transform);
            // Stands at x = -0.9, 0 and 0.9, turned 180 degrees to face the camera. Colours 1 to 3
            // leave colour 0 to the main pair.
            w.Transform.LocalPosition = new Vector3(-0.9f + 0.9f * i, 0f, 1.8f);
            w.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            show.wearers.Add(StickManBody.Build(w.Transform, "StickMan", i + 1));
        }

        var skins = new GameObject("SkinListManager", root.Transform);
        SkinModels.Fill(skins.AddComponent<SkinListManager>());
        return root;
    }

    /// <summary>
    /// Walls start inactive; Update shows them only during the grab motion.
    /// </summary>
    private static GameObject Wall(Transform parent, string name, Vector3 pos, Vector3 size, Material mat)
    {
        var w = new GameObject(name, parent);
        w.Transform.LocalPosition = pos;
        w.AddComponent<MeshFilter>().Mesh = Primitives.Box(size, Color.White);
        w.AddComponent<MeshRenderer>().SharedMaterial = mat;
        w.SetActive(false);
        return w;
    }
}
