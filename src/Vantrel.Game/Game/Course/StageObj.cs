using System.Collections;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Progress;
using SE = Vantrel.Game.Framework.Audio.AudioManager.SE_INDEX;

namespace Vantrel.Game.Course;

/// <summary>One thing placed inside a course part: a coin, a magnet, a gate, a rock, a fence, a box, a barrel,
/// a cone, a concrete block, a wall, a propeller, a saw or a moving hazard. Its models, colliders, tags and layers
/// come from its template; this component picks a model variant, keeps the moving kinds moving and plays the
/// sound, hide and effect of a touch.</summary>
public class StageObj : Behaviour
{
    public enum ObjType
    {
        COIN = 0,
        POWER = 1,
        ROCK_BROWN = 2,
        CORN = 3,
        ROCK_GRAY = 4,
        FENCE = 5,
        WOOD_BOX = 6,
        WOOD_BARREL = 7,
        CONCRETE = 8,
        CONE_AND_POLE = 9,
        WALL = 10,
        MAGNET = 11,
        PROPELLER = 12,
        SAW = 13,
        POWER_DOUBLE = 14,
        NG_MOVE = 15,
        MAX = 16,
    }

    /// <summary>The renderers of one gate panel; element 2 marks the panel's centre.</summary>
    [Serializable]
    public struct GateMesh
    {
        public MeshRenderer[] mesh;
    }

    public ObjType objType;
    public GameObject[] obj = Array.Empty<GameObject>();
    public BoxCollider[] sizeCor = Array.Empty<BoxCollider>();
    public Vector3 objSize;
    public GameObject[] modelList = Array.Empty<GameObject>();
    public int objNo;
    public GameObject? breakEffect;
    public bool isHitDisable;
    public GameObject[] hideObjs = Array.Empty<GameObject>();
    public GateMesh[] gateMesh = Array.Empty<GateMesh>();
    public GameObject[] gateEffect = Array.Empty<GameObject>();
    public Rigidbody? rigid;
    public bool isGather;
    public float moveSpeed = 10f;
    public float moveTime;
    public float moveDistance = 1f;
    public Vector3 movePos;

    /// <summary>Index of the part this object belongs to in its course, -1 outside a course.</summary>
    [NonSerialized] internal int partIndex = -1;

    /// <summary>The course that holds this object (told when the part is created).</summary>
    [NonSerialized] internal StageData? owner;

    /// <summary>Order of this object among its course's objects, bottom first (its place in the object list as
    /// long as no part below has been let go).</summary>
    [NonSerialized] internal int listIndex = -1;

    /// <summary>The course's height bucket that holds this coin.</summary>
    [NonSerialized] internal int coinBucket;

    public ObjType Type => objType;
    public GameObject Obj => obj[objNo];
    public BoxCollider SizeCor => sizeCor[objNo];
    public Rigidbody? Rigid => rigid;
    public bool IsHitDisable { get => isHitDisable; set => isHitDisable = value; }

    /// <summary>A coin being pulled to the climber by a magnet gather. Setting it tells the course, which keeps
    /// the pulled coins in a list of their own.</summary>
    public bool IsGather
    {
        get => isGather;
        set
        {
            if (isGather == value) return;
            isGather = value;
            owner?.GatherChanged(this);
        }
    }

    /// <summary>The moving kinds, whose per-frame update does something.</summary>
    public bool IsMovingType => objType is ObjType.WOOD_BOX or ObjType.PROPELLER or ObjType.SAW or ObjType.NG_MOVE;

    /// <summary>Picks the model variant, turns it, measures it.</summary>
    public void Init()
    {
        objNo = obj.Length > 0 ? Rng.Range(0, obj.Length) : 0;
        if (obj.Length > 0 && obj[objNo].Alive()) obj[objNo].SetActive(true);
        if (objType is ObjType.ROCK_BROWN or ObjType.ROCK_GRAY or ObjType.CONCRETE && obj.Length > 0 && obj[objNo].Alive())
        {
            var t = obj[objNo].Transform;
            var e = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(e.X, Rng.Range(0f, 360f) % 360f, e.Z);
        }
        objSize = MeasureSize();
        if (objType == ObjType.PROPELLER) moveSpeed = -50f;
    }

    private Vector3 MeasureSize()
    {
        if (objNo >= sizeCor.Length || !sizeCor[objNo].Alive()) return Vector3.Zero;
        var box = sizeCor[objNo];
        return box.Size * Transform.LocalScale * box.Transform.LocalScale;
    }

    public Vector3 GetSize() => objSize;

    /// <summary>True when <paramref name="_obj"/> is one of the collider-bearing parts of this object.</summary>
    public bool CheckObj(GameObject? _obj)
    {
        for (var i = 0; i < modelList.Length; i++)
            if (modelList[i] == _obj) return true;
        return false;
    }

    /// <summary>Moves the moving kinds; nothing while this object is inactive.</summary>
    public void UpdateMethod()
    {
        if (!GameObject.ActiveInHierarchy) return;
        var dt = Time.DeltaTime;
        switch (objType)
        {
            case ObjType.WOOD_BOX:
            {
                moveTime += moveSpeed * dt;
                movePos.X = SlideX(moveTime, moveSpeed, moveDistance, 0f);
                var p = Transform.LocalPosition;
                Transform.LocalPosition = new Vector3(movePos.X, p.Y, p.Z);
                break;
            }
            case ObjType.PROPELLER:
                if (modelList.Length > 0 && modelList[0].Alive()) TurnZ(modelList[0].Transform, moveSpeed * dt);
                break;
            case ObjType.SAW:
                for (var i = 0; i < modelList.Length; i++)
                    if (modelList[i].Alive()) TurnZ(modelList[i].Transform, moveSpeed * dt);
                break;
            case ObjType.NG_MOVE:
            {
                moveTime += moveSpeed * dt;
                var target = SlideX(moveTime, moveSpeed, moveDistance, 0f);
                movePos.X = target;
                if (modelList.Length == 0 || !modelList[0].Alive()) break;
                var t = modelList[0].Transform;
                var lp = t.LocalPosition;
                var roll = target - lp.X >= 0 ? moveSpeed * -100f * dt : moveSpeed * 100f * dt;
                TurnZ(t, roll);
                t.LocalPosition = new Vector3(target, lp.Y, lp.Z);
                break;
            }
        }
    }

    /// <summary>The sliding kinds' swing: the local x <paramref name="_time"/> seconds after the phase
    /// <paramref name="_moveTime"/>.</summary>
    public static float SlideX(float _moveTime, float _moveSpeed, float _moveDistance, float _time)
        => MathF.Sin(_moveTime + _moveSpeed * _time) * _moveDistance;

    /// <summary>Where the moving part is <paramref name="_time"/> seconds from now, by the object's own motion: the
    /// box of a <c>WOOD_BOX</c>, the ball of an <c>NG_MOVE</c>; any other object stays where it is.</summary>
    public Vector3 PositionAt(float _time)
    {
        switch (objType)
        {
            case ObjType.WOOD_BOX:
            {
                var lp = Transform.LocalPosition;
                var local = new Vector3(SlideX(moveTime, moveSpeed, moveDistance, _time), lp.Y, lp.Z);
                return Transform.Parent is { } rail ? rail.TransformPoint(local) : local;
            }
            case ObjType.NG_MOVE when modelList.Length > 0 && modelList[0].Alive():
            {
                var lp = modelList[0].Transform.LocalPosition;
                return Transform.TransformPoint(new Vector3(SlideX(moveTime, moveSpeed, moveDistance, _time), lp.Y, lp.Z));
            }
            default:
                return Transform.Position;
        }
    }

    private static void TurnZ(Transform t, float degrees)
        => t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);

    /// <summary>Sound, hide and effect of a touch of panel <paramref name="_no"/> (0 for anything but a gate).</summary>
    public void Hide(int _carHp, int _no)
    {
        switch (objType)
        {
            case ObjType.COIN:
                CourseSound.Play(SE.COIN, 0.25f);
                if (rigid.Alive()) Destroy(rigid);
                if (GameObject.ActiveInHierarchy) StartCoroutine(CoinFlight());
                PlayBreakEffect(_no);
                break;
            case ObjType.POWER:
            case ObjType.POWER_DOUBLE:
                CourseSound.Play(SE.POWER_UP, 1f, 0.1f);
                HideSelf(_no);
                break;
            case ObjType.FENCE:
                CourseSound.Play(SE.CRASH_FENCE, 0.5f);
                CourseSound.Play(SE.BREAK_ROCK, 0.5f);
                CourseSound.Play(SE.POWER_DOWN, 1f);
                HideSelf(_no);
                break;
            case ObjType.ROCK_BROWN:
            case ObjType.ROCK_GRAY:
            case ObjType.CONCRETE:
                CourseSound.Play(SE.BREAK_ROCK, 0.5f);
                CourseSound.Play(SE.POWER_DOWN, 1f);
                HideSelf(_no);
                break;
            case ObjType.MAGNET:
                CourseSound.Play(SE.COIN, 0.25f);
                GameObject.SetActive(false);
                PlayBreakEffect(_no);
                break;
            default:
                PlayBreakEffect(_no);
                break;
        }
    }

    private void HideSelf(int _no)
    {
        if (hideObjs.Length > 0) hideObjs[_no].SetActive(false);
        else GameObject.SetActive(false);
        PlayBreakEffect(_no);
    }

    /// <summary>Shows the gate effect at the touched panel's centre, or the break effect at the middle of the object.</summary>
    public void PlayBreakEffect(int _no)
    {
        GameObject template;
        Vector3 pos;
        if (gateEffect.Length > 0)
        {
            Log.Info("ゲートエフェクト再生");
            template = gateEffect[0];
            pos = gateMesh[_no].mesh[2].Transform.Position;
        }
        else if (breakEffect is not null)
        {
            template = breakEffect;
            pos = Transform.Position + new Vector3(0, objSize.Y * 0.5f, 0);
        }
        else
        {
            return;
        }
        Instantiate(template, pos, Quaternion.Identity, Transform.Parent);
    }

    private IEnumerator CoinFlight()
    {
        yield return WaitForEndOfFrame.Instance;
        // To the HUD's coin counter, by reference: no search by name, so no other object can take its place.
        var anchor = UiManager.InstanceQuiet?.coinAnchor;
        if (anchor.Alive()) CourseTween.CoinFlight(this, anchor.Position);
        yield return new WaitForSeconds(1f);
        GameObject.SetActive(false);
    }
}
