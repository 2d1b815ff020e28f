using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Animation;
using Vantrel.Game.Player;
using B = Vantrel.Content.MainGame.StickManBones;

namespace Vantrel.Content.MainGame;

/// <summary>The stick-man body: a skeleton of bones with rounded limbs, a round head with a face, hands and
/// feet; its box collider, animator, motion driver and the gather effect. The feet are at the body's origin.</summary>
internal static class StickManBody
{
    /// <summary>Collider size of the body (width, height, depth).</summary>
    public static readonly Vector3 ColliderSize = new(0.46f, 1.06f, 0.46f);

    public const float HeadRadius = 0.125f;
    public const float NeckLength = 0.05f;

    /// <summary>Height of the top of the head above the head bone.</summary>
    public const float HeadTop = NeckLength + HeadRadius * 2f;

    /// <summary>Body colours by colour number; colour 0 is the climber's.</summary>
    public static readonly Color[] BodyColors =
    [
        new(1f, 0.42f, 0.1f, 1f),   // orange
        new(0.15f, 0.55f, 1f, 1f),  // blue
        new(0.25f, 0.82f, 0.3f, 1f), // green
        new(1f, 0.38f, 0.68f, 1f),  // pink
        new(0.62f, 0.32f, 1f, 1f),  // purple
        new(1f, 0.84f, 0.15f, 1f),  // yellow
    ];

    private static Material[]? s_bodyMaterials;
    private static Material? s_eyeWhite, s_pupil, s_mouth;
    private static readonly Dictionary<string, Mesh> s_meshes = new();
    private static AnimatorController? s_controller;

    /// <summary>The stick-man body materials by colour number.</summary>
    public static Material[] BodyMaterials
    {
        get
        {
            if (s_bodyMaterials is null)
            {
                var m = new Material[BodyColors.Length];
                for (var i = 0; i < m.Length; i++) m[i] = new Material("StickMan_" + i) { Color = BodyColors[i] };
                s_bodyMaterials = m;
            }
            return s_bodyMaterials;
        }
    }

    private static Material EyeWhite => s_eyeWhite ??= new Material("StickMan_Eye") { Color = new Color(1f, 1f, 1f, 1f) };
    private static Material Pupil => s_pupil ??= new Material("StickMan_Pupil") { Color = new Color(0.08f, 0.08f, 0.12f, 1f) };
    private static Material Mouth => s_mouth ??= new Material("StickMan_Mouth") { Color = new Color(0.35f, 0.08f, 0.05f, 1f) };

    /// <summary>The controller shared by every body.</summary>
    public static AnimatorController Controller => s_controller ??= StickManMotions.Controller();

    private static Mesh Capsule(float radius, float length)
    {
        var key = $"capsule {radius} {length}";
        lock (s_meshes)
        {
            if (!s_meshes.TryGetValue(key, out var m))
            {
                // Limbs a few pixels across need fewer sides than the trunk.
                var (segments, rings) = radius >= 0.06f ? (14, 5) : (10, 3);
                m = Primitives.Capsule(radius, length, segments, rings, Color.White);
                s_meshes[key] = m;
            }
            return m;
        }
    }

    private static Mesh Sphere(float radius)
    {
        var key = $"sphere {radius}";
        lock (s_meshes)
        {
            if (!s_meshes.TryGetValue(key, out var m))
            {
                // The head is drawn round; eyes, pupils and hands are a few pixels across and need fewer rings.
                var (segments, rings) = radius >= 0.1f ? (18, 12) : radius >= 0.04f ? (12, 8) : (8, 6);
                m = Primitives.Sphere(radius, segments, rings, Color.White);
                s_meshes[key] = m;
            }
            return m;
        }
    }

    private static GameObject Piece(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 euler = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        if (euler != default) go.Transform.LocalEulerAngles = euler;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static Transform Bone(string name, Transform parent, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        return go.Transform;
    }

    /// <summary>Builds a body under <paramref name="parent"/> (a template's object): the skeleton, the pieces in
    /// the colour <paramref name="colorNo"/>, the collider, the animator, the motion driver and the gather effect.</summary>
    public static CharacterScript Build(Transform parent, string name = "StickMan", int colorNo = 0)
    {
        var body = new GameObject(name, parent);
        var skin = BodyMaterials[Math.Clamp(colorNo, 0, BodyMaterials.Length - 1)];

        var model = Bone("Model", body.Transform, Vector3.Zero);
        var hips = Bone("Hips", model, new Vector3(0, B.HipHeight, 0));
        var spine = Bone("Spine", hips, new Vector3(0, B.SpineLength, 0));
        var chest = Bone("Chest", spine, new Vector3(0, B.ChestOffset, 0));
        var head = Bone("Head", chest, new Vector3(0, B.NeckHeight, 0));
        var armL = Bone("ArmL", chest, new Vector3(-B.ShoulderWidth, B.ShoulderHeight, 0));
        var foreL = Bone("ForearmL", armL, new Vector3(0, -B.UpperArm, 0));
        var armR = Bone("ArmR", chest, new Vector3(B.ShoulderWidth, B.ShoulderHeight, 0));
        var foreR = Bone("ForearmR", armR, new Vector3(0, -B.UpperArm, 0));
        var thighL = Bone("ThighL", hips, new Vector3(-B.HipWidth, 0, 0));
        var shinL = Bone("ShinL", thighL, new Vector3(0, -B.Thigh, 0));
        var footL = Bone("FootL", shinL, new Vector3(0, -B.Shin, 0));
        var thighR = Bone("ThighR", hips, new Vector3(B.HipWidth, 0, 0));
        var shinR = Bone("ShinR", thighR, new Vector3(0, -B.Thigh, 0));
        var footR = Bone("FootR", shinR, new Vector3(0, -B.Shin, 0));

        // Torso: a slim pelvis and a broader chest, both rounded.
        Piece("Pelvis", hips, Capsule(0.072f, 0.2f), skin, new Vector3(0, 0.03f, 0));
        Piece("Torso", chest, Capsule(0.088f, 0.3f), skin, new Vector3(0, 0.04f, 0));
        Piece("Neck", chest, Capsule(0.032f, 0.12f), skin, new Vector3(0, B.NeckHeight - 0.01f, 0));

        // Head with a face toward +z.
        var skull = Piece("HeadBall", head, Sphere(HeadRadius), skin, new Vector3(0, NeckLength + HeadRadius, 0));
        var face = skull.Transform;
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = Piece(side < 0 ? "EyeL" : "EyeR", face, Sphere(0.034f), EyeWhite, new Vector3(side * 0.046f, 0.022f, 0.1f));
            Piece("Pupil", eye.Transform, Sphere(0.019f), Pupil, new Vector3(0, 0.002f, 0.024f));
        }
        Piece("Mouth", face, Capsule(0.011f, 0.06f), Mouth, new Vector3(0, -0.045f, 0.112f), new Vector3(0, 0, 90f));
        var anchor = new GameObject("HeadAnchor", head);
        anchor.Transform.LocalPosition = new Vector3(0, HeadTop, 0);

        // Arms and hands.
        foreach (var (arm, fore, tag) in new[] { (armL, foreL, "L"), (armR, foreR, "R") })
        {
            Piece("UpperArm" + tag, arm, Capsule(0.034f, B.UpperArm + 0.068f), skin, new Vector3(0, -B.UpperArm * 0.5f, 0));
            Piece("LowerArm" + tag, fore, Capsule(0.03f, B.Forearm + 0.05f), skin, new Vector3(0, -B.Forearm * 0.5f, 0));
            Piece("Hand" + tag, fore, Sphere(0.046f), skin, new Vector3(0, -B.Forearm - 0.012f, 0.004f));
        }

        // Legs and feet.
        foreach (var (thigh, shin, foot, tag) in new[] { (thighL, shinL, footL, "L"), (thighR, shinR, footR, "R") })
        {
            Piece("UpperLeg" + tag, thigh, Capsule(0.046f, B.Thigh + 0.09f), skin, new Vector3(0, -B.Thigh * 0.5f, 0));
            Piece("LowerLeg" + tag, shin, Capsule(0.04f, B.Shin + 0.07f), skin, new Vector3(0, -B.Shin * 0.5f, 0));
            Piece("Shoe" + tag, foot, Capsule(0.038f, 0.15f), skin, new Vector3(0, -0.004f, 0.04f), new Vector3(90f, 0, 0));
        }

        var col = body.AddComponent<BoxCollider>();
        col.Size = ColliderSize;
        col.Center = new Vector3(0, ColliderSize.Y * 0.5f, 0);
        col.IsTrigger = true;

        var animator = body.AddComponent<Animator>();
        animator.RuntimeAnimatorController = Controller;
        var anim = body.AddComponent<CharacterAnim>();
        anim.animator = animator;
        anim.array_param_key = StickManMotions.ParamKeys();
        anim.obj_main_char_anim = model.GameObject;
        anim.obj_root_head = head.GameObject;
        var script = body.AddComponent<CharacterScript>();
        script.gatherEffect = GatherEffect.Build(body.Transform);
        return script;
    }
}
