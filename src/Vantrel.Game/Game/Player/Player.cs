using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Course;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Player;

/// <summary>The climber: the root of the stick-man the player steers. It owns the rigid body physics moves and
/// the jump state; a tap jumps diagonally toward the side it faces, one more tap in the air jumps again, and
/// landing or grabbing a wall stops it and turns it round.</summary>
public class Player : Behaviour, ICollisionEnterHandler, ITriggerEnterHandler, IClimbContacts
{
    public enum PlayerType
    {
        PLAYER = 0,
        CPU = 1,
    }

    public PlayerType playerType = PlayerType.PLAYER;
    [SerializeField] private int playerNo = -1;
    [SerializeField] private int power = 1;
    public Transform? carObjAnchor;

    /// <summary>The bodies; element 0 is the one used everywhere.</summary>
    public List<CharacterScript> stickMan = new();

    [SerializeField] private Vector3 objSize = Vector3.One;
    private Vector3 posPrev;
    private readonly List<Transform> formationAnchor = new();
    public Rigidbody? rigid;
    [SerializeField] private bool isDrop;
    private CarEffect? carEffect;
    public GameObject[] skinList = [];
    public float GATHER_TIME = 10f;
    private float gatherTime;
    private bool isGatherTime;
    [SerializeField] private bool isRightJump = true;
    public float JumpPower = 7f;
    [SerializeField] private int jumpNo;
    [SerializeField] private float jumpTime;

    // The climb model flies the climber while it is airborne; its rigid body follows, kinematic, so that pick-ups
    // are found where it is. Once the climber is lost, physics takes over.
    private Vector3 velocity;
    [NonSerialized] private ClimberFeel? feel;
    private bool inFlight;
    private int touch0 = -1, touch1 = -1;
    private readonly ClimbCourse _course = new();
    private readonly List<StageObj> _nearCoins = new();
    private readonly List<StageObj> _pulled = new();

    public int PlayerNo => playerNo;
    public CharacterScript[] StickMan => stickMan.ToArray();
    public CharacterScript Body => stickMan[0];

    public bool IsDrop
    {
        get => isDrop;
        set => isDrop = value;
    }

    public bool IsGatherTime
    {
        get => isGatherTime;
        set => isGatherTime = value;
    }

    public float GatherTime => gatherTime;
    public bool IsRightJump => isRightJump;
    public int JumpNo => jumpNo;
    public float JumpTime => jumpTime;
    public Vector3 ObjSize => objSize;
    public Vector3 PosPrev => posPrev;
    public IReadOnlyList<Transform> FormationAnchor => formationAnchor;

    /// <summary>The number of stick-men the climber carries (one in this game).</summary>
    public int Power { get => power; set => power = value; }

    /// <summary>The sounds and motion that answer the climber's actions.</summary>
    public ClimberFeel? Feel => feel;

    /// <summary>The climber's velocity while the climb model flies it (after a drop, the rigid body's).</summary>
    public Vector3 Velocity
    {
        get => inFlight || rigid is null || rigid.IsKinematic ? velocity : rigid.Velocity;
        set => velocity = value;
    }

    /// <summary>True while gravity and contacts move the climber (false: it stands, hangs, or is held).</summary>
    public bool InFlight
    {
        get => inFlight;
        set => inFlight = value;
    }

    /// <summary>The climber as the climb model sees it now.</summary>
    public ClimbBody ClimbState => ToBody();

    private ClimbBody ToBody()
    {
        var body = Body;
        var noHit = GameDataParams.ConvertLayerNo(GameDataParams.LAYER_NO_HIT_OBJ);
        return new ClimbBody
        {
            Position = Transform.Position,
            Velocity = velocity,
            Half = body.BodySizeHalf,
            JumpPower = JumpPower,
            JumpNo = jumpNo,
            Right = isRightJump,
            Solid = body.BodyCol is { IsTrigger: false },
            InFlight = inFlight,
            Dropped = isDrop,
            Ghost = body.BodyCol is { } col && col.GameObject.Layer == noHit,
            Ride = -1,
            Touch0 = touch0,
            Touch1 = touch1,
        };
    }

    private void FromBody(in ClimbBody b)
    {
        if (Transform.Position != b.Position) Transform.Position = b.Position;
        velocity = b.Velocity;
        jumpNo = b.JumpNo;
        inFlight = b.InFlight && !isDrop;
        touch0 = b.Touch0;
        touch1 = b.Touch1;
        if (b.Right != isRightJump) Face(b.Right);
        if (Body.BodyCol is { } col && col.IsTrigger == b.Solid) col.IsTrigger = !b.Solid;
    }

    /// <summary>One physics step of the climb: the model moves the airborne climber and reports what it meets.</summary>
    protected override void FixedUpdate()
    {
        if (isDrop)
        {
            if (inFlight) HandOverToPhysics(velocity);
            return;
        }
        if (!inFlight || stickMan.Count == 0) return;
        var b = ToBody();
        var dt = Time.FixedDeltaTime;
        var move = (b.Velocity + Physics.Gravity * dt) * dt;
        _course.GatherLive(b.Centre + move * 0.5f, Vector3.Abs(move) * 0.5f + b.Half + Vector3.One);
        ClimbModel.Step(ref b, _course, 0f, dt, this);
        FromBody(b);
    }

    /// <summary>Lost: physics moves the climber from now on, starting with <paramref name="v"/>.</summary>
    private void HandOverToPhysics(Vector3 v)
    {
        inFlight = false;
        velocity = v;
        if (rigid is null) return;
        rigid.IsKinematic = false;
        rigid.Velocity = v;
    }

    void IClimbContacts.OnClimbContact(ClimbOutcome outcome, ref ClimbBody b, in ClimbSolid s, Vector3 point)
    {
        FromBody(b);
        AfterContact(outcome, s.Obj, b.Ride >= 0, point);
    }

    /// <summary>What a contact's outcome does besides the model's state. A landing and a grab each answer with their
    /// own sound, dust or sparks and a squash (the climber's feel); a head bump knocks.</summary>
    private void AfterContact(ClimbOutcome outcome, StageObj? obj, bool ride, Vector3 point)
    {
        switch (outcome)
        {
            case ClimbOutcome.Landed:
                AfterSupport(obj, ride, CharacterAnim.Param.GoStart);
                break;
            case ClimbOutcome.Grabbed:
                AfterSupport(obj, ride, CharacterAnim.Param.GoGrab);
                break;
            case ClimbOutcome.HeadBump:
                PlaySe(AudioManager.SE_INDEX.HIT_CONE);
                break;
            case ClimbOutcome.Deadly:
                HitDeadly(point.X);
                break;
        }
    }

    /// <summary>What standing or hanging does besides the model's state: the body's pose and motion, riding a
    /// moving box, the rigid body stopped, the short vibration.</summary>
    private void AfterSupport(StageObj? obj, bool ride, CharacterAnim.Param motion)
    {
        var body = Body;
        jumpTime = 0f;
        if (ride && obj is not null) Transform.SetParent(obj.Transform, true);
        body.Transform.LocalPosition = Vector3.Zero;
        Stop();
        if (motion == CharacterAnim.Param.GoGrab) body.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        body.SetAnim(motion, 0f, true, -1);
        if (CAC.PM?.IsVibe == true) VibrationManager.Vibration(-1, 0, true);
        if (motion == CharacterAnim.Param.GoGrab)
        {
            // Sparks where the hands meet the wall: half a body width beyond the climber, toward the wall.
            var p = Transform.Position;
            var toWall = isRightJump ? -1f : 1f;
            feel?.Grabbed(new Vector3(p.X + toWall * body.BodySize.X * 0.78f, p.Y + body.BodySize.Y * 0.9f, p.Z));
        }
        else feel?.Landed();
    }

    /// <summary>Sets the climber up for player number <paramref name="_playerNo"/>.</summary>
    public void Init(int _playerNo)
    {
        var effectObj = Transform.Find("EffectAnchor/CarEffect");
        carEffect = effectObj?.GameObject.GetComponent<CarEffect>();
        effectObj?.GameObject.SetActive(false);
        playerNo = _playerNo;
        if (rigid is not null) rigid.CenterOfMass = Vector3.Zero;
        posPrev = Transform.Position;
        if (carEffect is not null && effectObj is not null)
        {
            carEffect.Init(Transform);
            effectObj.SetParent(Transform.Parent, true);
        }
        CalcFormationPos(true);
        if (stickMan.Count == 0 || !stickMan[0].Alive())
        {
            Log.Error($"{Name}: the climber has no body");
            return;
        }
        var body = Body;
        body.Init(formationAnchor.Count > 0 ? formationAnchor[0] : Transform, null, null);
        objSize = body.BodySize;
        if (playerType == PlayerType.CPU)
        {
            body.SetAnim(CharacterAnim.Param.GoStand, 0f, true, -1);
            if (skinList.Length > 0) skinList[Rng.Range(0, skinList.Length)].SetActive(true);
        }
        else
        {
            body.SetAnim(CharacterAnim.Param.GoStart, 0f, true, -1);
        }
        Face(right: true);
        feel = GetComponent<ClimberFeel>() ?? GameObject.AddComponent<ClimberFeel>();
        feel.Init(this);
    }

    /// <summary>Lays out the formation anchors: rows of growing width behind the origin.</summary>
    public void CalcFormationPos(bool _init)
    {
        var parent = carObjAnchor ?? Transform;
        if (!_init)
        {
            while (formationAnchor.Count < power)
            {
                var go = new GameObject("FormationPos" + formationAnchor.Count, parent);
                go.Transform.LocalPosition = Vector3.Zero;
                formationAnchor.Add(go.Transform);
            }
            return;
        }
        var w = 1;
        var n = 1;
        var z = 0f;
        while (true)
        {
            var x = -(w - 1) * 0.2f;
            for (var k = 0; k < w; k++)
            {
                if (formationAnchor.Count < n + k)
                {
                    var go = new GameObject("FormationPos" + (n + k), parent);
                    go.Transform.LocalPosition = new Vector3(x + Rng.Range(-0.1f, 0.1f), 0f, z + Rng.Range(-0.1f, 0.1f));
                    formationAnchor.Add(go.Transform);
                }
                x += 0.4f;
                // Stop once the places filled reach the number of stick-men: one anchor for each, no spare.
                if (n + k >= power) return;
            }
            n += w;
            if (w < 10) w++;
            z -= 0.4f;
        }
    }

    /// <summary>Makes the body dynamic: the climber falls onto its start floor.</summary>
    public void StartRun()
    {
        velocity = Vector3.Zero;
        inFlight = true;
    }

    /// <summary>Jumps, or jumps again in the air; at most two jumps between supports.</summary>
    public void Jump()
    {
        if (jumpNo == 2) return;
        var body = Body;
        body.Transform.LocalEulerAngles = Vector3.Zero;
        var anchor = CAC.PM?.PlayerAnchor;
        if (anchor is not null && Transform.Parent != anchor) Transform.SetParent(anchor, true);
        if (jumpNo == 0)
        {
            body.SetAnim(CharacterAnim.Param.GoJump, 0f, true, -1);
            jumpTime = 0f;
        }
        var b = ToBody();
        var before = b.JumpNo;
        ClimbModel.Jump(ref b);
        FromBody(b);
        if (jumpNo > before) feel?.Jumped(jumpNo);
    }

    /// <summary>Magnet gather, coin pull and body solidity, every frame of the run.</summary>
    public void UpdateMethod()
    {
        var stage = CAC.SM?.Stage;
        var body = Body;
        var pos = Transform.Position;
        if (isGatherTime)
        {
            gatherTime -= Time.DeltaTime;
            if (stage is not null)
            {
                // The coins within 5 units, from the course's index (the same set a walk over every object gives).
                _nearCoins.Clear();
                stage.FindCoinsNear(pos, 5f, _nearCoins);
                for (var i = 0; i < _nearCoins.Count; i++)
                {
                    var c = _nearCoins[i];
                    if (c.isHitDisable || c.objType != StageObj.ObjType.COIN) continue;
                    if (CalcManager.Length(c.Transform.Position, pos) <= 5f) c.IsGather = true;
                }
            }
            if (gatherTime <= 0f)
            {
                isGatherTime = false;
                foreach (var s in stickMan) s.PlayGatherEffect(false);
            }
        }

        if (stage is not null)
        {
            var gathered = stage.GatheredCoins;
            _pulled.Clear();
            for (var i = 0; i < gathered.Count; i++) _pulled.Add(gathered[i]);
            var dt = Time.DeltaTime;
            for (var i = 0; i < _pulled.Count; i++)
            {
                var c = _pulled[i];
                if (c.isHitDisable || c.objType != StageObj.ObjType.COIN || !c.isGather) continue;
                var v = pos - c.Transform.Position;
                v.Z = 0f;
                var len = v.Length();
                if (len > 1e-6f) c.Transform.Position += v / len * 10f * dt;
                if (body.BodyCol is { IsTrigger: true } && len <= body.BodySizeHalf.Y)
                {
                    CAC.PM?.AddCoin(1);
                    c.isHitDisable = true;
                    c.Hide(power, 0);
                }
            }
        }

        if (jumpNo > 0 && body.BodyCol is { IsTrigger: true } col)
        {
            // Pick-ups (trigger volumes) do not count: a line of coins must not keep the body passing through walls.
            var b = ToBody();
            _course.GatherLive(b.Centre, b.Half * ClimbModel.CLEAR_SCALE + Vector3.One);
            ClimbModel.CheckSolid(ref b, _course, 0f);
            if (b.Solid) col.IsTrigger = false;
        }
    }

    /// <summary>Every body plays its start motion.</summary>
    public void GameOver()
    {
        foreach (var s in stickMan)
            if (s.Alive()) s.SetAnim(CharacterAnim.Param.GoStart, 0f, true, -1);
    }

    // ----- contacts -----

    /// <summary>A solid contact reported by physics (or handed in by a helper): the climb model's rules apply.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (jumpNo == 0 || isDrop) return;
        var index = CourseIndex(collision.Collider);
        if (index < 0) return;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        var b = ToBody();
        var outcome = ClimbModel.Contact(ref b, _course, index, point);
        FromBody(b);
        AfterContact(outcome, _course[index].Obj, b.Ride >= 0, point);
    }

    /// <summary>The course around the climber with the collider <paramref name="col"/> in it: its index there, or -1.</summary>
    private int CourseIndex(Collider? col)
    {
        var p = Transform.Position;
        _course.GatherLive(p, new Vector3(ClimbModel.WALL_CAST + 1f, 3f, 1f));
        var index = _course.IndexOf(col);
        if (index < 0 && col is not null && col.Alive()) index = _course.AddCollider(col);
        return index;
    }

    private void HitDeadly(float hitX)
    {
        isDrop = true;
        // Knocked back away from what hit, so that the hit reads; straight up without the feel.
        HandOverToPhysics(feel?.KnockBack(hitX) ?? Vector3.UnitY * ClimbModel.DEADLY_HOP * JumpPower);
        var body = Body;
        body.SetAnim(CharacterAnim.Param.GoDistanceFallLeft, 0f, true, -1);
        if (body.BodyCol is { } col) col.GameObject.Layer = GameDataParams.ConvertLayerNo(GameDataParams.LAYER_NO_HIT_OBJ);
        CAC.MGM?.GameEnd(MainGameManager.EndCause.NEEDLE);
        feel?.Needle(hitX);
        PlaySe(AudioManager.SE_INDEX.POWER_DOWN);
        CAC.UM?.StartDamageAni();
        VibrationManager.Vibration(-1, 1, true);
    }

    /// <summary>Stands on a floor (no object: at the contact's height) or on top of a course object; turns round.</summary>
    public void Landing(Collision _col, StageObj? _obj)
    {
        var b = ToBody();
        var y = _obj is not null ? _obj.Transform.Position.Y + _obj.objSize.Y
            : _col.ContactCount > 0 ? _col.GetContact(0).Point.Y : b.Position.Y;
        var ride = _obj is { objType: StageObj.ObjType.WOOD_BOX };
        ClimbModel.Land(ref b, y, ride ? 0 : -1);
        FromBody(b);
        AfterSupport(_obj, ride, CharacterAnim.Param.GoStart);
    }

    /// <summary>Hangs on a wall (no object) or on a course object's side; false for a wall behind the climber.</summary>
    public bool WallGrab(Collision _col, StageObj? _obj)
    {
        var index = CourseIndex(_col.Collider);
        if (index < 0) return false;
        var c = _col.ContactCount > 0 ? _col.GetContact(0).Point.X : Transform.Position.X;
        var b = ToBody();
        if (!ClimbModel.WallGrab(ref b, _course, index, c)) return false;
        FromBody(b);
        AfterSupport(_course[index].Obj, b.Ride >= 0, CharacterAnim.Param.GoGrab);
        return true;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (jumpNo == 0 || isDrop) return;
        if (other.GameObject.Layer != GameDataParams.ConvertLayerNo(GameDataParams.LAYER_OBJECT)) return;
        var obj = CAC.SM?.GetStageObj(other.GameObject);
        if (obj is null || obj.isHitDisable) return;
        switch (obj.objType)
        {
            case StageObj.ObjType.MAGNET:
                if (!isGatherTime)
                    foreach (var s in stickMan) s.PlayGatherEffect(true);
                feel?.Magnet();
                isGatherTime = true;
                gatherTime = GATHER_TIME;
                break;
            case StageObj.ObjType.COIN:
                CAC.PM?.AddCoin(1);
                obj.isHitDisable = true;
                break;
        }
        obj.Hide(power, 0);
    }

    // ----- helpers -----

    /// <summary>Stops on a support: the body's collider becomes a trigger and the rigid body kinematic.</summary>
    private void Stop()
    {
        velocity = Vector3.Zero;
        inFlight = false;
        if (Body.BodyCol is { } col) col.IsTrigger = true;
        if (rigid is not null)
        {
            rigid.IsKinematic = true;
            rigid.Velocity = Vector3.Zero;
        }
    }

    private void Face(bool right)
    {
        Transform.Forward = right ? Vector3.UnitX : -Vector3.UnitX;
        isRightJump = right;
    }

    private static void PlaySe(AudioManager.SE_INDEX se) => AudioManager.Instance?.SePlay(se);
}
