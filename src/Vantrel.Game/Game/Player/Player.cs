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
public class Player : Behaviour, ICollisionEnterHandler, ITriggerEnterHandler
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
    private RaycastHit hitCheck;

    private static readonly Vector3 JumpDirRight = Vector3.Normalize(new Vector3(0.5f, 1f, 0f));
    private static readonly Vector3 JumpDirLeft = Vector3.Normalize(new Vector3(-0.5f, 1f, 0f));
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
        if (rigid is not null) rigid.IsKinematic = false;
    }

    /// <summary>Jumps, or jumps again in the air; at most two jumps between supports.</summary>
    public void Jump()
    {
        if (jumpNo == 2) return;
        var body = Body;
        body.Transform.LocalEulerAngles = Vector3.Zero;
        var anchor = CAC.PM?.PlayerAnchor;
        if (anchor is not null && Transform.Parent != anchor) Transform.SetParent(anchor, true);
        if (rigid is not null) rigid.IsKinematic = false;
        var d = isRightJump ? JumpDirRight : JumpDirLeft;
        if (jumpNo == 0)
        {
            body.SetAnim(CharacterAnim.Param.GoJump, 0f, true, -1);
            jumpTime = 0f;
        }
        if (rigid is not null) rigid.Velocity = d * JumpPower;
        jumpNo++;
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

        if (jumpNo > 0 && body.BodyCol is { } col)
        {
            var centre = pos + new Vector3(0f, body.BodySizeHalf.Y, 0f);
            var mask = ~GameDataParams.ConvertLayerMask(GameDataParams.LAYER_PLAYER);
            // Pick-ups (trigger volumes) do not count: a line of coins must not keep the body passing through walls.
            if (!Physics.CheckBox(centre, body.BodySizeHalf * 1.5f, Quaternion.Identity, mask, QueryTriggerInteraction.Ignore))
                col.IsTrigger = false;
        }
    }

    /// <summary>Every body plays its start motion.</summary>
    public void GameOver()
    {
        foreach (var s in stickMan)
            if (s.Alive()) s.SetAnim(CharacterAnim.Param.GoStart, 0f, true, -1);
    }

    // ----- contacts -----

    public void OnCollisionEnter(Collision collision)
    {
        if (jumpNo == 0 || isDrop) return;
        var tag = collision.GameObject?.Tag ?? collision.Collider?.Tag ?? "";
        switch (tag)
        {
            case GameDataParams.TAG_FIELD:
                // A floor met with the upper half of the body is a head bump, as under a course object: standing
                // there would put the climber inside the slab, and its next jump (a trigger until clear) would
                // carry it through whatever is beside it, the tower's own walls included.
                if (!IsHeadContact(collision)) Landing(collision, null);
                PlaySe(AudioManager.SE_INDEX.HIT_CONE);
                break;
            case GameDataParams.TAG_NG_HIT:
                HitDeadly();
                break;
            case GameDataParams.TAG_WALL:
                if (WallGrab(collision, null))
                {
                    FitToWall(collision.Collider);
                    PlaySe(AudioManager.SE_INDEX.HIT_CONE);
                }
                break;
            case GameDataParams.TAG_OBJECT:
                ObjectContact(collision);
                break;
        }
    }

    private bool IsHeadContact(Collision collision)
        => collision.ContactCount > 0 && collision.GetContact(0).Point.Y > Transform.Position.Y + Body.BodySizeHalf.Y;

    private void HitDeadly()
    {
        Vantrel.Game.Tools.Bot.RunReport.Ended("needle");
        isDrop = true;
        if (rigid is not null)
        {
            rigid.IsKinematic = false;
            rigid.Velocity = Vector3.UnitY * 0.5f * JumpPower;
        }
        var body = Body;
        body.SetAnim(CharacterAnim.Param.GoDistanceFallLeft, 0f, true, -1);
        if (body.BodyCol is { } col) col.GameObject.Layer = GameDataParams.ConvertLayerNo(GameDataParams.LAYER_NO_HIT_OBJ);
        CAC.MGM?.GameEnd();
        PlaySe(AudioManager.SE_INDEX.POWER_DOWN);
        CAC.UM?.StartDamageAni();
        VibrationManager.Vibration(-1, 1, true);
    }

    /// <summary>After grabbing a wall: faces the wall's surface and sits at the climber's distance from it. Only the
    /// wall grabbed counts: hanging by the feet from the top of a block, the line at mid-body passes over it, and
    /// whatever wall it meets beyond must not pull the climber across to it.</summary>
    private void FitToWall(Collider? grabbed)
    {
        var body = Body;
        var half = body.BodySizeHalf;
        var a = Transform.Position + Transform.Up * half.Y - Transform.Forward * half.X;
        var wall = GameDataParams.ConvertLayerMask(GameDataParams.LAYER_WALL);
        if (!Physics.Linecast(a, a + body.Transform.Forward * 10f, out var hit, wall)) return;
        if (grabbed is not null && hit.Collider != grabbed) return;
        body.Transform.Forward = -hit.Normal;
        if (Physics.Linecast(a, a - hit.Normal * 10f, out var hit2, wall) && (grabbed is null || hit2.Collider == grabbed))
            Transform.Position = hit2.Point + hit2.Normal * half.X * 1.55f - body.Transform.Up * half.Y;
    }

    private void ObjectContact(Collision collision)
    {
        var obj = CAC.SM?.GetStageObj(collision.GameObject);
        if (obj is null) return; // not a course object: leave it to physics
        var o = obj.Transform.Position;
        var s = obj.objSize;
        var p = Transform.Position;
        var h = Body.BodySize.Y;
        var w = Body.BodySizeHalf.X;
        if (o.Y >= p.Y + 0.95f * h)
        {
            PlaySe(AudioManager.SE_INDEX.HIT_CONE);
            return;
        }
        var reach = 0.55f * s.X + w;
        if (CalcManager.CheckRange(o.X - p.X, -reach, reach) && p.Y >= o.Y + s.Y - 0.1f * h)
        {
            Landing(collision, obj);
            PlaySe(AudioManager.SE_INDEX.HIT_CONE);
            return;
        }
        if (WallGrab(collision, obj)) PlaySe(AudioManager.SE_INDEX.HIT_CONE);
    }

    /// <summary>Stands on a floor (no object) or on top of a course object; turns round.</summary>
    public void Landing(Collision _col, StageObj? _obj)
    {
        jumpNo = 0;
        jumpTime = 0f;
        var p = Transform.Position;
        if (_obj is not null)
        {
            p.Y = _obj.Transform.Position.Y + _obj.objSize.Y;
            Transform.Position = p;
            if (_obj.objType == StageObj.ObjType.WOOD_BOX) Transform.SetParent(_obj.Transform, true);
        }
        else if (_col.ContactCount > 0)
        {
            p.Y = _col.GetContact(0).Point.Y;
            Transform.Position = p;
        }
        var body = Body;
        body.Transform.LocalPosition = Vector3.Zero;
        Transform.Forward = -Transform.Forward;
        isRightJump = !isRightJump;
        Stop();
        body.SetAnim(CharacterAnim.Param.GoStart, 0f, true, -1);
        if (CAC.PM?.IsVibe == true) VibrationManager.Vibration(-1, 0, true);
    }

    /// <summary>Hangs on a wall (no object) or on a course object's side; false for a wall behind the climber.</summary>
    public bool WallGrab(Collision _col, StageObj? _obj)
    {
        var c = _col.ContactCount > 0 ? _col.GetContact(0).Point.X : Transform.Position.X;
        var p = Transform.Position;
        var d = p.X;
        var f = Transform.Forward;
        if ((c >= d && f.X < 0) || (c < d && f.X > 0)) return false;
        var body = Body;
        Stop();
        jumpNo = 0;
        jumpTime = 0f;
        body.Transform.LocalPosition = Vector3.Zero;
        var bodyWidth = body.BodySize.X;
        float e;
        if (_obj is not null)
        {
            var ox = _obj.Transform.Position.X;
            e = c >= d ? ox - 0.5f * _obj.objSize.X : ox + 0.5f * _obj.objSize.X;
            if (_obj.objType == StageObj.ObjType.WOOD_BOX) Transform.SetParent(_obj.Transform, true);
        }
        else
        {
            var from = new Vector3(c >= d ? c - 2f * bodyWidth : c + 2f * bodyWidth, p.Y + body.BodySizeHalf.Y, p.Z);
            var dir = c >= d ? Vector3.UnitX : -Vector3.UnitX;
            var wall = GameDataParams.ConvertLayerMask(GameDataParams.LAYER_WALL);
            e = Physics.BoxCast(from, body.BodySizeHalf, dir, out hitCheck, Quaternion.Identity, 10f, wall) ? hitCheck.Point.X : c;
        }
        var g = 1.55f * body.BodySizeHalf.X;
        p = Transform.Position;
        if (c >= d)
        {
            p.X = e - g;
            Transform.Position = p;
            Face(right: false);
        }
        else
        {
            p.X = e + g;
            Transform.Position = p;
            Face(right: true);
        }
        body.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        body.SetAnim(CharacterAnim.Param.GoGrab, 0f, true, -1);
        if (CAC.PM?.IsVibe == true) VibrationManager.Vibration(-1, 0, true);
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
