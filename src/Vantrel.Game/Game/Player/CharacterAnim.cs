using Vantrel.Engine.Core;
using Vantrel.Engine.Animation;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Player;

/// <summary>Drives the animator of a stick-man body: each motion is a boolean animator parameter, named in a
/// per-body table indexed by <see cref="Param"/>, and a motion starts when its parameter is set.</summary>
public class CharacterAnim : BehaviourBase
{
    /// <summary>The motions and faces of a body; the value indexes the parameter-name table.</summary>
    public enum Param
    {
        GoSquat = 0,
        CancelSquat = 1,
        GoJump = 2,
        GoPase = 3,
        GoDown = 4,
        GoLanding = 5,
        GoClear = 6,
        GoStart = 7,
        Wink = 8,
        GoDirectDown = 9,
        GoDownToPose = 10,
        GoPoseToJump = 11,
        GoStand = 12,
        GoThorn = 13,
        GoApplause = 14,
        GoRejoice = 15,
        FaceAnger = 16,
        FaceBitAfraid = 17,
        FaceBitterSmile = 18,
        FaceCallOut = 19,
        FaceOneWink = 20,
        FaceScared = 21,
        FaceSleep = 22,
        FaceSmile = 23,
        FaceDefault = 24,
        GoDistanceFallLeft = 25,
        GoDistanceFallRight = 26,
        GoSpread = 27,
        Empty = 28,
        GoClimbing = 29,
        GoClimb = 30,
        GoWalk = 31,
        GoGrab = 32,

        /// <summary>To the motion queue: apply the parameter applied last.</summary>
        MAX = 100,
    }

    /// <summary>The body's animator.</summary>
    public Animator? animator;

    /// <summary>Pose clips; one of them is in use for the pose parameters.</summary>
    public AnimationClip[] array_pose_anim = [];

    public AnimationClip[] array_start_anim = [];
    public AnimationClip[] array_down_anim = [];
    public AnimationClip[] array_landing_anim = [];

    /// <summary>The model root and the head.</summary>
    public GameObject? obj_main_char_anim;
    public GameObject? obj_root_head;

    /// <summary>Animator parameter name of each <see cref="Param"/> value, indexed by the value.</summary>
    public string[] array_param_key = [];

    private int prev_rand = -1;
    private int current_pose_idx;
    private Param current_param = Param.GoStart;
    private int list_pose_idx;
    private readonly List<KeyValuePair<AnimationClip, AnimationClip?>> clipsData = new();
    private string set_pose_name = "";
    private string anikey = "";
    private AnimatorOverrideController? overrideAnime;

    public Animator? Ani => animator;
    public Param CurrentParam => current_param;
    public int CurrentPoseIdx => current_pose_idx;

    /// <summary>−1 until a pose parameter was set, then 0.</summary>
    public int PrevRand => prev_rand;

    /// <summary>The pose clip index the next pose parameter uses.</summary>
    public int ListPoseIdx
    {
        get => list_pose_idx;
        set => list_pose_idx = value;
    }

    /// <summary>Name of the last parameter set.</summary>
    public string AniKey => anikey;

    /// <summary>Name of the pose clip in use.</summary>
    public string SetPoseName => set_pose_name;

    /// <summary>The override controller the animator plays through.</summary>
    public AnimatorOverrideController? OverrideAnime => overrideAnime;

    protected override void Awake()
    {
        if (animator?.RuntimeAnimatorController is { } c)
        {
            overrideAnime = new AnimatorOverrideController(c);
            overrideAnime.GetOverrides(clipsData);
            animator.RuntimeAnimatorController = overrideAnime;
        }
    }

    /// <summary>Sets the motion's parameter to <paramref name="_is_bool"/>. The pose parameters use the name of
    /// the pose in use (the table's name followed by its index, "0").</summary>
    public void SetAnim(Param _param, bool _is_bool, int _rnd_idx)
    {
        current_param = _param;
        var index = (int)_param;
        if (index < 0 || index >= array_param_key.Length)
        {
            Log.Warning($"{Name}: no animator parameter for motion {_param}");
            return;
        }
        anikey = array_param_key[index];
        if (_param is Param.GoDownToPose or Param.GoPase)
        {
            prev_rand = 0;
            anikey += "0";
            current_pose_idx = list_pose_idx;
            set_pose_name = list_pose_idx >= 0 && list_pose_idx < array_pose_anim.Length ? array_pose_anim[list_pose_idx].Name : "";
        }
        if (animator is null)
        {
            Log.Error($"{Name}: the body has no animator");
            return;
        }
        animator.SetBool(anikey, _is_bool);
    }
}
