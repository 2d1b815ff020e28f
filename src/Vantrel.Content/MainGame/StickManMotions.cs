using Vantrel.Engine.Core;
using Vantrel.Engine.Animation;
using Vantrel.Game.Player;

namespace Vantrel.Content.MainGame;

/// <summary>The stick-man's bones (paths below the body object) and the sizes the motions are posed for.</summary>
internal static class StickManBones
{
    public const string Model = "Model";
    public const string Hips = Model + "/Hips";
    public const string Spine = Hips + "/Spine";
    public const string Chest = Spine + "/Chest";
    public const string Head = Chest + "/Head";
    public const string ArmL = Chest + "/ArmL";
    public const string ForearmL = ArmL + "/ForearmL";
    public const string ArmR = Chest + "/ArmR";
    public const string ForearmR = ArmR + "/ForearmR";
    public const string ThighL = Hips + "/ThighL";
    public const string ShinL = ThighL + "/ShinL";
    public const string FootL = ShinL + "/FootL";
    public const string ThighR = Hips + "/ThighR";
    public const string ShinR = ThighR + "/ShinR";
    public const string FootR = ShinR + "/FootR";

    public const float HipHeight = 0.48f;
    public const float SpineLength = 0.06f;
    public const float ChestOffset = 0.06f;
    public const float NeckHeight = 0.17f;
    public const float ShoulderHeight = 0.16f;
    public const float ShoulderWidth = 0.13f;
    public const float HipWidth = 0.075f;
    public const float UpperArm = 0.19f;
    public const float Forearm = 0.17f;
    public const float Thigh = 0.22f;
    public const float Shin = 0.22f;
    public const float AnkleHeight = HipHeight - Thigh - Shin;

    /// <summary>Hip height that keeps the feet on the ground with the thighs pitched by <paramref name="thigh"/>
    /// and the knees bent by <paramref name="knee"/> degrees.</summary>
    public static float PlantedHips(float thigh, float knee)
        => AnkleHeight + Thigh * MathF.Cos(thigh * MathUtil.Deg2Rad) + Shin * MathF.Cos((thigh + knee) * MathUtil.Deg2Rad);
}

/// <summary>The stick-man's motions and the animator controller that plays them. Angles are degrees about the
/// bone's own axes: x pitches (a hanging limb swings back for +x and forward for −x; the torso and head lean
/// forward for +x), z rolls (+z moves a hanging limb toward the figure's right).</summary>
internal static class StickManMotions
{
    /// <summary>One pose of a motion: a bone's Euler angles, and the hips' position.</summary>
    private sealed class Pose
    {
        public readonly Dictionary<string, (float x, float y, float z)> Angles = new();
        public (float x, float y, float z) Hips = (0f, StickManBones.HipHeight, 0f);

        public Pose A(string bone, float x, float y = 0f, float z = 0f)
        {
            Angles[bone] = (x, y, z);
            return this;
        }

        public Pose At(float x, float y, float z)
        {
            Hips = (x, y, z);
            return this;
        }

        /// <summary>Both legs bent alike with the feet planted.</summary>
        public Pose Crouch(float thigh, float knee, float foot = 0f)
        {
            A(StickManBones.ThighL, thigh).A(StickManBones.ShinL, knee).A(StickManBones.FootL, -(thigh + knee) + foot);
            A(StickManBones.ThighR, thigh).A(StickManBones.ShinR, knee).A(StickManBones.FootR, -(thigh + knee) + foot);
            Hips = (Hips.x, StickManBones.PlantedHips(thigh, knee), Hips.z);
            return this;
        }

        public Pose Arms(float lx, float lz, float lElbow, float rx, float rz, float rElbow)
        {
            A(StickManBones.ArmL, lx, 0f, lz).A(StickManBones.ForearmL, lElbow);
            A(StickManBones.ArmR, rx, 0f, rz).A(StickManBones.ForearmR, rElbow);
            return this;
        }
    }

    private static readonly string[] s_posed =
    [
        StickManBones.Hips, StickManBones.Spine, StickManBones.Chest, StickManBones.Head,
        StickManBones.ArmL, StickManBones.ForearmL, StickManBones.ArmR, StickManBones.ForearmR,
        StickManBones.ThighL, StickManBones.ShinL, StickManBones.FootL,
        StickManBones.ThighR, StickManBones.ShinR, StickManBones.FootR,
    ];

    /// <summary>A clip through the poses at the given times; every bone is keyed at every pose (0 when a pose
    /// leaves it out), and the hips' position too.</summary>
    private static AnimationClip Clip(string name, float length, bool loop, KeyInterpolation mode, params (float t, Pose p)[] keys)
    {
        var clip = new AnimationClip(name, length, loop, mode);
        foreach (var bone in s_posed)
        {
            var list = new (float, float, float, float)[keys.Length];
            for (var i = 0; i < keys.Length; i++)
            {
                var a = keys[i].p.Angles.TryGetValue(bone, out var v) ? v : (0f, 0f, 0f);
                list[i] = (keys[i].t, a.Item1, a.Item2, a.Item3);
            }
            clip.Euler(bone, list);
        }
        var hips = new (float, float, float, float)[keys.Length];
        for (var i = 0; i < keys.Length; i++) hips[i] = (keys[i].t, keys[i].p.Hips.x, keys[i].p.Hips.y, keys[i].p.Hips.z);
        clip.Position(StickManBones.Hips, hips);
        return clip;
    }

    private static Pose P() => new();

    /// <summary>Standing ready, with a light springy idle.</summary>
    public static AnimationClip Start()
    {
        var a = P().Crouch(-8f, 14f).A(StickManBones.Spine, 4f).A(StickManBones.Chest, 2f).A(StickManBones.Head, -3f)
            .Arms(-12f, -7f, -28f, -8f, 7f, -24f);
        var b = P().Crouch(-18f, 34f).A(StickManBones.Spine, 8f).A(StickManBones.Chest, 4f).A(StickManBones.Head, -6f)
            .Arms(-18f, -10f, -40f, -14f, 10f, -36f);
        return Clip("StickMan_Start", 1.2f, true, KeyInterpolation.Smooth, (0f, a), (0.6f, b), (1.2f, a));
    }

    /// <summary>The take-off: a deep crouch, a stretch upward with the arms thrown up, then a springy tuck.</summary>
    public static AnimationClip Jump()
    {
        var crouch = P().Crouch(-55f, 95f, 5f).A(StickManBones.Spine, 22f).A(StickManBones.Chest, 10f).A(StickManBones.Head, -18f)
            .Arms(45f, -12f, -25f, 40f, 12f, -25f);
        var stretch = P().At(0f, 0.5f, 0f)
            .A(StickManBones.ThighL, 4f).A(StickManBones.ShinL, 6f).A(StickManBones.FootL, 40f)
            .A(StickManBones.ThighR, 10f).A(StickManBones.ShinR, 8f).A(StickManBones.FootR, 45f)
            .A(StickManBones.Spine, -6f).A(StickManBones.Chest, -6f).A(StickManBones.Head, -14f)
            .Arms(-172f, -12f, -6f, 30f, 16f, -12f);
        var tuck = P().At(0f, 0.52f, 0f)
            .A(StickManBones.ThighL, -85f).A(StickManBones.ShinL, 100f).A(StickManBones.FootL, 15f)
            .A(StickManBones.ThighR, -60f).A(StickManBones.ShinR, 95f).A(StickManBones.FootR, 20f)
            .A(StickManBones.Spine, 12f).A(StickManBones.Head, -8f)
            .Arms(-165f, -30f, -20f, 45f, 30f, -35f);
        var air = AirA();
        return Clip("StickMan_Jump", 0.5f, false, KeyInterpolation.Smooth, (0f, crouch), (0.09f, stretch), (0.26f, tuck), (0.5f, air));
    }

    private static Pose AirA() => P().At(0f, 0.5f, 0f)
        .A(StickManBones.ThighL, -75f).A(StickManBones.ShinL, 85f).A(StickManBones.FootL, 10f)
        .A(StickManBones.ThighR, 28f).A(StickManBones.ShinR, 55f).A(StickManBones.FootR, 30f)
        .A(StickManBones.Spine, 8f).A(StickManBones.Chest, -4f).A(StickManBones.Head, -14f)
        .Arms(-168f, -18f, -12f, 55f, 22f, -30f);

    /// <summary>In the air after the take-off: the springy pose with a little flutter of arms and legs.</summary>
    public static AnimationClip JumpAir()
    {
        var a = AirA();
        var b = P().At(0f, 0.51f, 0f)
            .A(StickManBones.ThighL, -68f).A(StickManBones.ShinL, 72f).A(StickManBones.FootL, 15f)
            .A(StickManBones.ThighR, 20f).A(StickManBones.ShinR, 68f).A(StickManBones.FootR, 30f)
            .A(StickManBones.Spine, 6f).A(StickManBones.Chest, -6f).A(StickManBones.Head, -16f)
            .Arms(-160f, -24f, -20f, 62f, 28f, -22f);
        return Clip("StickMan_JumpAir", 0.7f, true, KeyInterpolation.Smooth, (0f, a), (0.35f, b), (0.7f, a));
    }

    /// <summary>Hanging on the wall in front: one hand high against it, the other at chest height, knees and
    /// toes against it, looking up.</summary>
    public static AnimationClip Grab()
    {
        Pose Hang(float sway) => P().At(0f, 0.5f + sway * 0.01f, 0f)
            .A(StickManBones.Spine, 20f + sway * 3f).A(StickManBones.Chest, 6f).A(StickManBones.Head, -26f - sway * 4f)
            .Arms(-40f + sway * 4f, -10f, -84f, -168f, 6f, -4f)
            .A(StickManBones.ThighL, -72f - sway * 3f).A(StickManBones.ShinL, 62f).A(StickManBones.FootL, -25f)
            .A(StickManBones.ThighR, -28f + sway * 4f).A(StickManBones.ShinR, 72f).A(StickManBones.FootR, -30f);
        return Clip("StickMan_Grab", 1.4f, true, KeyInterpolation.Smooth, (0f, Hang(0f)), (0.7f, Hang(1f)), (1.4f, Hang(0f)));
    }

    /// <summary>Losing balance after a hit: recoiling back and to the left, arms flung up.</summary>
    public static AnimationClip FallLeft()
    {
        var start = P().Crouch(-10f, 18f).Arms(-10f, -10f, -20f, -10f, 10f, -20f);
        var recoil = P().At(-0.03f, 0.47f, -0.02f)
            .A(StickManBones.Hips, -12f, 0f, 10f).A(StickManBones.Spine, -22f, 0f, 18f).A(StickManBones.Chest, -8f).A(StickManBones.Head, 18f, 0f, -16f)
            .Arms(-70f, -105f, -35f, -125f, 80f, -20f)
            .A(StickManBones.ThighL, -45f).A(StickManBones.ShinL, 55f).A(StickManBones.FootL, -10f)
            .A(StickManBones.ThighR, 18f).A(StickManBones.ShinR, 30f).A(StickManBones.FootR, 15f);
        var over = P().At(-0.05f, 0.5f, -0.04f)
            .A(StickManBones.Hips, -40f, 0f, 20f).A(StickManBones.Spine, -28f, 0f, 22f).A(StickManBones.Head, 24f, 0f, -10f)
            .Arms(-160f, -70f, -20f, -40f, 125f, -40f)
            .A(StickManBones.ThighL, -75f).A(StickManBones.ShinL, 40f)
            .A(StickManBones.ThighR, -10f).A(StickManBones.ShinR, 70f);
        return Clip("StickMan_FallLeft", 0.5f, false, KeyInterpolation.Smooth, (0f, start), (0.18f, recoil), (0.5f, over));
    }

    /// <summary>Tumbling over backwards, limbs flailing.</summary>
    public static AnimationClip Tumble()
    {
        Pose Spin(float angle, float flail) => P().At(-0.05f, 0.5f, -0.04f)
            .A(StickManBones.Hips, -40f - angle, 0f, 20f).A(StickManBones.Spine, -20f, 0f, 14f).A(StickManBones.Head, 20f, 0f, -10f)
            .Arms(-160f + flail * 40f, -70f - flail * 20f, -20f, -40f - flail * 40f, 125f - flail * 30f, -40f)
            .A(StickManBones.ThighL, -75f + flail * 30f).A(StickManBones.ShinL, 40f + flail * 20f)
            .A(StickManBones.ThighR, -10f - flail * 30f).A(StickManBones.ShinR, 70f - flail * 20f);
        return Clip("StickMan_Tumble", 1.0f, true, KeyInterpolation.Linear,
            (0f, Spin(0f, 0f)), (0.25f, Spin(90f, 1f)), (0.5f, Spin(180f, 0f)), (0.75f, Spin(270f, 1f)), (1f, Spin(360f, 0f)));
    }

    /// <summary>A relaxed stand: weight on the right leg, left hand on the hip, head tilted, slow breathing.</summary>
    public static AnimationClip Stand()
    {
        Pose Breathe(float b) => P().At(0.025f, StickManBones.HipHeight - 0.004f * b, 0f)
            .A(StickManBones.Hips, 0f, 0f, -4f)
            .A(StickManBones.Spine, -2f, 0f, 4f).A(StickManBones.Chest, -3f - 3f * b).A(StickManBones.Head, 6f - 2f * b, 8f, 7f - 3f * b)
            .A(StickManBones.ArmL, 6f, 0f, -40f - 3f * b).A(StickManBones.ForearmL, 0f, 0f, 103f)
            .A(StickManBones.ArmR, 5f + 2f * b, 0f, 6f + 2f * b).A(StickManBones.ForearmR, -12f)
            .A(StickManBones.ThighL, -10f, 0f, 4f).A(StickManBones.ShinL, 22f).A(StickManBones.FootL, -12f)
            .A(StickManBones.ThighR, 0f, 0f, 4f).A(StickManBones.FootR, 0f, 0f, -4f);
        return Clip("StickMan_Stand", 3f, true, KeyInterpolation.Smooth, (0f, Breathe(0f)), (1.5f, Breathe(1f)), (3f, Breathe(0f)));
    }

    /// <summary>The parameter-name table: the name of each motion is its animator parameter.</summary>
    public static string[] ParamKeys()
    {
        var keys = new string[(int)CharacterAnim.Param.GoGrab + 1];
        for (var i = 0; i < keys.Length; i++) keys[i] = ((CharacterAnim.Param)i).ToString();
        return keys;
    }

    /// <summary>The body's controller: one boolean per motion (and the pose parameters' "0" names); setting a
    /// motion's boolean cross-fades to it; the take-off and the fall run on into their loops.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("StickMan");
        foreach (var k in ParamKeys()) c.AddParameter(k, AnimatorParameterType.Bool);
        c.AddParameter(nameof(CharacterAnim.Param.GoPase) + "0", AnimatorParameterType.Bool);
        c.AddParameter(nameof(CharacterAnim.Param.GoDownToPose) + "0", AnimatorParameterType.Bool);

        c.AddState("Start", Start());
        c.AddState("Jump", Jump()).AddTransition("JumpAir", 0.12f).AfterExit(1f);
        c.AddState("JumpAir", JumpAir());
        c.AddState("Grab", Grab());
        c.AddState("FallLeft", FallLeft()).AddTransition("Tumble", 0.1f).AfterExit(1f);
        c.AddState("Tumble", Tumble());
        c.AddState("Stand", Stand());
        c.DefaultState = "Start";

        c.AddAnyStateTransition("Start", 0.14f).OnSet(nameof(CharacterAnim.Param.GoStart));
        c.AddAnyStateTransition("Jump", 0.05f).OnSet(nameof(CharacterAnim.Param.GoJump));
        c.AddAnyStateTransition("Grab", 0.1f).OnSet(nameof(CharacterAnim.Param.GoGrab));
        c.AddAnyStateTransition("FallLeft", 0.08f).OnSet(nameof(CharacterAnim.Param.GoDistanceFallLeft));
        c.AddAnyStateTransition("Stand", 0.3f).OnSet(nameof(CharacterAnim.Param.GoStand));
        return c;
    }
}
