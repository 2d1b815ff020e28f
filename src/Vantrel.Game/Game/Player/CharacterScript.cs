using System.Collections;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Player;

/// <summary>A stick-man body riding on a climber: measures its collider once, plays motions through a queue
/// that applies one animator parameter after another (each after its own delay), switches the gather effect
/// on and off, and forwards its contacts to its owner's callbacks.</summary>
public class CharacterScript : BehaviourBase, ICollisionEnterHandler, ITriggerEnterHandler
{
    /// <summary>Receives a trigger volume the body entered.</summary>
    public delegate void CallBackTrigger(Collider _col, CharacterScript _hitChara);

    /// <summary>Receives a solid contact of the body, with the body's last movement.</summary>
    public delegate void CallBackCollision(Collision _col, Vector3 _moveVec, CharacterScript _hitChara);

    /// <summary>One queued motion.</summary>
    public sealed class ChangeMotionData(CharacterAnim.Param _ani, float _delay, bool _isBool, int _index)
    {
        public CharacterAnim.Param ani = _ani;
        public float delay = _delay;
        public bool isBool = _isBool;
        public int index = _index;
    }

    private readonly List<ChangeMotionData> changeMotionData = new();
    private Coroutine? changeMotionCoro;
    [SerializeField] private CharacterAnim? char_anim_jumper;
    [SerializeField] private BoxCollider? bodyCol;
    private Vector3 bodySize;
    private Vector3 bodySizeHalf;
    private Transform? moveAnchor;
    private Vector3 posNow;
    private Vector3 posPrev;
    private float moveLerpSpeed;
    private float speedCngTime;
    private CallBackTrigger? callBackTriggerEnter;
    private CallBackCollision? callBackCollisionEnter;
    [SerializeField] private bool isRetire;

    /// <summary>The magnet's gather effect around the body.</summary>
    public ParticleSystem? gatherEffect;

    /// <summary>The body's animation driver, taken from this object on first use.</summary>
    public CharacterAnim? Anim_jumper
    {
        get
        {
            if (!char_anim_jumper.Alive()) char_anim_jumper = GetComponent<CharacterAnim>();
            return char_anim_jumper;
        }
    }

    public BoxCollider? BodyCol => bodyCol;
    public Vector3 BodySize => bodySize;
    public Vector3 BodySizeHalf => bodySizeHalf;

    public Transform? MoveAnchor
    {
        get => moveAnchor;
        set => moveAnchor = value;
    }

    /// <summary>A retired body forwards no contacts and starts no gather effect.</summary>
    public bool IsRetire
    {
        get => isRetire;
        set => isRetire = value;
    }
    public float MoveLerpSpeed => moveLerpSpeed;
    public float SpeedCngTime => speedCngTime;

    /// <summary>Motions waiting to be applied (the head is being applied or waits its delay).</summary>
    public int QueuedMotionCount => changeMotionData.Count;

    /// <summary>Sets the body up: its move anchor, its owner's contact callbacks (either may be none), a random
    /// move speed and the sizes of its box collider scaled by the object's local scale.</summary>
    public void Init(Transform? _moveAnchor, CallBackTrigger? _callBackTriggerEnter, CallBackCollision? _callBackCollisionEnter)
    {
        moveAnchor = _moveAnchor;
        posPrev = posNow = Transform.Position;
        moveLerpSpeed = Rng.Range(0.75f, 1.25f);
        speedCngTime = 1f;
        callBackTriggerEnter = _callBackTriggerEnter;
        callBackCollisionEnter = _callBackCollisionEnter;
        bodyCol = GetComponent<BoxCollider>();
        if (bodyCol is null)
        {
            Log.Error($"{Name}: the body has no box collider");
            bodySize = Vector3.Zero;
        }
        else
        {
            var size = bodyCol.Size;
            var scale = Transform.LocalScale;
            bodySize = new Vector3(size.X * scale.X, size.Y * scale.Y, size.Z * scale.Z);
        }
        bodySizeHalf = bodySize * 0.5f;
    }

    /// <summary>Starts (unless the body is retired) or stops the gather effect.</summary>
    public void PlayGatherEffect(bool _flg)
    {
        if (gatherEffect is null) return;
        if (!_flg) gatherEffect.Stop();
        else if (!isRetire) gatherEffect.Play();
    }

    /// <summary>Forwards a solid contact to the owner, with the body's last movement.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (isRetire || callBackCollisionEnter is null) return;
        callBackCollisionEnter(collision, posNow - posPrev, this);
    }

    /// <summary>Forwards a trigger entry to the owner.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (isRetire || callBackTriggerEnter is null) return;
        callBackTriggerEnter(other, this);
    }

    /// <summary>Queues a motion: applied after <paramref name="_delay"/> seconds, counted from when the motion
    /// before it was applied (or from now when nothing waits).</summary>
    public void SetAnim(CharacterAnim.Param _ani, float _delay, bool _isbool, int _index)
    {
        var data = new ChangeMotionData(_ani, _delay, _isbool, _index);
        if (!GameObject.ActiveInHierarchy)
        {
            // No sequence can run on an inactive body: a motion without delay is applied now, a delayed one dropped.
            if (_delay <= 0f) Apply(data);
            return;
        }
        changeMotionData.Add(data);
        if (changeMotionData.Count == 1) StartHead();
    }

    private void StartHead()
    {
        var c = StartCoroutine(_SetAnim(changeMotionData[0]));
        changeMotionCoro = c is { IsDone: false } ? c : null;
    }

    private IEnumerator _SetAnim(ChangeMotionData _data)
    {
        if (_data.delay > 0f) yield return new WaitForSeconds(_data.delay);
        Apply(_data);
        if (changeMotionData.Count > 0) changeMotionData.RemoveAt(0);
        changeMotionCoro = null;
        if (changeMotionData.Count > 0) StartHead();
    }

    private void Apply(ChangeMotionData _data)
    {
        var anim = Anim_jumper;
        if (anim is null)
        {
            Log.Error($"{Name}: the body has no CharacterAnim");
            return;
        }
        var param = _data.ani == CharacterAnim.Param.MAX ? anim.CurrentParam : _data.ani;
        anim.SetAnim(param, _data.isBool, _data.index);
    }

    protected override void OnDisable()
    {
        // The engine stops the running sequence; what it had queued goes with it.
        changeMotionData.Clear();
        changeMotionCoro = null;
    }
}
