using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Player;

namespace Vantrel.Game.Course;

/// <summary>The tower: its anchors, the created parts and every course object on them. Builds parts on top of the
/// tower, updates the moving objects every frame and answers the geometric questions of the climber, the player
/// manager and the HUD.</summary>
/// <remarks>
/// Indexes kept beside the plain lists so that a frame costs the same at any height:
/// <list type="bullet">
/// <item>a map from every collider-bearing object to its course object (<see cref="GetStageObj"/>), filled in list
/// order so that it answers exactly what a walk of <see cref="stageObjList"/> from the first entry would;</item>
/// <item>per part, the objects whose per-frame update moves something (the other kinds do nothing there);</item>
/// <item>coins by height, for the magnet's search of coins near the climber, and the coins being pulled.</item>
/// </list>
/// The per-frame update leaves out parts whose top lies more than <see cref="UPDATE_DEPTH"/> below the highest
/// point the climber has reached. The camera only rises and keeps the climber's best height in view, and a
/// climber that drops out of the bottom of the screen ends the run, so nothing in those parts can be seen or
/// touched again. The one exception is a moving box the climber stands on or hangs from: it keeps moving (with
/// the climber) wherever it is.
/// Deeper still, <see cref="RELEASE_DEPTH"/> below the best height, a part is let go for good: destroyed, and dropped
/// from <see cref="stageParts"/>, <see cref="stageObjList"/> and the indexes, so that a run of any length holds only
/// the parts around the climber. Their numbers, template numbers and heights stay known.
/// </remarks>
public class StageData : Behaviour
{
    public float MOVE_ROAD_LENGTH = 20f;
    public float MOVE_ROAD_TIME = 3f;
    public float MOVE_ROAD_DELAY = 0.5f;

    /// <summary>Distance below the climber's best height beyond which a part's moving objects stop being updated.</summary>
    public float UPDATE_DEPTH = 40f;

    /// <summary>Distance below the climber's best height beyond which a part is destroyed and forgotten.</summary>
    public float RELEASE_DEPTH = 80f;

    public Transform? backGround;
    public Transform? battleStage;
    public Transform[] battleStageAnchor = new Transform[2];
    public Transform? roadCreateAnchor;
    public Transform[] roadSizeAnchor = new Transform[2];
    public float roadLengthTotal;
    public MeshRenderer[] roadColor = Array.Empty<MeshRenderer>();
    public MeshRenderer[] roadSideColor = Array.Empty<MeshRenderer>();
    public int nextCreatePartsNo;
    public Transform? objAnchor;
    public StageParts[] stagePartsPrefs = Array.Empty<StageParts>();

    /// <summary>The parts still held, bottom first: part number <see cref="ReleasedParts"/> + i is entry i.</summary>
    public List<StageParts> stageParts = new();

    [NonSerialized] private readonly List<int> partTemplateNos = new();

    /// <summary>The template number of each created part, bottom first.</summary>
    public IReadOnlyList<int> PartTemplateNos => partTemplateNos;
    public List<StageObj> stageObjList = new();
    public Vector3 createLocalPos;
    public Transform? backGroundAnchor;
    public int[] NeedleStageNoList = { 3, 5, 10, 14, 8 };

    /// <summary>Base height (exclusive) above which needle parts may be drawn.</summary>
    public const float NEEDLE_MIN_BASE = 50f;


    private sealed class PartInfo
    {
        public float BaseY;
        public float TopY;
        /// <summary>How many entries of the object list are this part's.</summary>
        public int Objects;
        public List<StageObj>? Moving = new();
    }

    private const float CoinBucket = 4f;
    private readonly Dictionary<GameObject, StageObj> _objMap = new(ReferenceEqualityComparer.Instance);
    private readonly List<PartInfo> _partInfo = new();
    private readonly Dictionary<int, List<StageObj>> _coinBuckets = new();
    private readonly List<StageObj> _gathered = new();
    private int _updateFrom;
    private float _bestY = float.NegativeInfinity;
    private int _nextListIndex;

    public StageObj[] StageObjList => stageObjList.ToArray();
    public Transform? BattleStage => battleStage;
    public Transform? ObjAnchor => objAnchor;

    /// <summary>Number of parts built so far (released ones included).</summary>
    public int PartCount => _released + stageParts.Count;

    /// <summary>Parts let go for good, far below the climber: the lowest this many.</summary>
    public int ReleasedParts => _released;

    private int _released;

    /// <summary>Part number <paramref name="index"/>, or null once it has been let go (or was never built).</summary>
    public StageParts? GetPart(int index)
    {
        var i = index - _released;
        return i >= 0 && i < stageParts.Count ? stageParts[i] : null;
    }

    /// <summary>The coins being pulled to the climber by a magnet (those with <see cref="StageObj.IsGather"/>), in
    /// course order. Collected ones stay until they are pulled no more; readers skip <see cref="StageObj.IsHitDisable"/>.</summary>
    public IReadOnlyList<StageObj> GatheredCoins => _gathered;

    /// <summary>Index of the first part whose moving objects are still updated every frame.</summary>
    public int FirstUpdatedPart => _updateFrom;

    /// <summary>Tints the road, resets the builder and builds the first parts.</summary>
    public void Init(int _createRoadNum, int _level, Color _roadColor)
    {
        for (var i = 0; i < roadColor.Length; i++)
        {
            if (roadColor[i].Alive()) roadColor[i].SetColor(Material.ColorProperty, _roadColor * 0.75f);
            if (i < roadSideColor.Length && roadSideColor[i].Alive()) roadSideColor[i].Material.Color = _roadColor;
        }
        nextCreatePartsNo = 0;
        createLocalPos = Vector3.Zero;
        _queued.Clear();
        CreateStageParts(_createRoadNum, true);
        var rig = CameraManager.Instance?.MoveAnchor;
        if (backGroundAnchor.Alive() && rig.Alive()) backGroundAnchor.SetParent(rig, true);
    }

    /// <summary>True when the templates can build a tower: at least two, and one among 1 and up that is not a
    /// needle part (otherwise the low tower could never be built).</summary>
    public bool CanBuild(out string problem)
    {
        problem = "";
        if (!objAnchor.Alive()) { problem = "the course has no object anchor"; return false; }
        if (stagePartsPrefs.Length < 2) { problem = "the course needs at least two part templates"; return false; }
        for (var i = 0; i < stagePartsPrefs.Length; i++)
            if (!stagePartsPrefs[i].Alive()) { problem = $"course part template {i} is missing"; return false; }
        for (var k = 1; k < stagePartsPrefs.Length; k++)
            if (Array.IndexOf(NeedleStageNoList, k) < 0) return true;
        problem = "every course part template from 1 up is a needle part";
        return false;
    }

    /// <summary>Builds parts on top of the tower now: <paramref name="_createRoadNum"/> of them, twice as many at
    /// the start, and moves the trigger part up by <paramref name="_createRoadNum"/>. Parts queued before are built
    /// first.</summary>
    public void CreateStageParts(int _createRoadNum, bool _isInit)
    {
        if (!CanBuild(out var problem))
        {
            Log.Error("course not built: " + problem);
            return;
        }
        while (BuildQueuedPart()) { }
        nextCreatePartsNo += _createRoadNum;
        var count = _isInit ? _createRoadNum * 2 : _createRoadNum;
        for (var n = 0; n < count; n++)
        {
            var k = ChoosePart(createLocalPos.Y);
            BuildPart(PartCount == 0 ? 0 : k);
        }
    }

    /// <summary>Chooses the next <paramref name="_createRoadNum"/> parts now (the same choices, in the same order
    /// from the random source, as <see cref="CreateStageParts"/> would make) and moves the trigger part up by as
    /// many, but leaves the building to <see cref="BuildQueuedPart"/>, one part a frame, so that no frame of a run
    /// builds ten parts at once. The tower is ten parts ahead of the climber when this is called.</summary>
    public void QueueStageParts(int _createRoadNum)
    {
        if (!CanBuild(out var problem))
        {
            Log.Error("course not built: " + problem);
            return;
        }
        nextCreatePartsNo += _createRoadNum;
        for (var n = 0; n < _createRoadNum; n++)
        {
            if (_queued.Count == 0) _queuedTopY = createLocalPos.Y;
            var k = ChoosePart(_queuedTopY);
            if (PartCount == 0 && _queued.Count == 0) k = 0;
            _queued.Enqueue(k);
            _queuedTopY += stagePartsPrefs[k]!.GetSize().Y;
        }
    }

    /// <summary>A run grows the tower one part a frame (true, the game's way) or ten parts at once when the climber
    /// reaches the trigger part (false: kept for the bench that compares the two).</summary>
    public static bool BuildOnePartAFrame { get; set; } = true;

    /// <summary>Parts chosen but not built yet.</summary>
    public int QueuedParts => _queued.Count;

    /// <summary>Builds the oldest queued part; false when none is queued.</summary>
    public bool BuildQueuedPart()
    {
        if (!_queued.TryDequeue(out var k)) return false;
        BuildPart(k);
        return true;
    }

    private readonly Queue<int> _queued = new();
    private float _queuedTopY;

    /// <summary>A template number from 1 up for a part whose base will lie at <paramref name="baseY"/> (no needle
    /// part low in the tower).</summary>
    private int ChoosePart(float baseY)
    {
        var k = Rng.Range(1, stagePartsPrefs.Length);
        while (baseY <= NEEDLE_MIN_BASE && Array.IndexOf(NeedleStageNoList, k) >= 0)
            k = Rng.Range(1, stagePartsPrefs.Length);
        return k;
    }

    private void BuildPart(int k)
    {
        partTemplateNos.Add(k);
        var part = Instantiate(stagePartsPrefs[k]!, objAnchor!.Position + createLocalPos, objAnchor.Rotation, objAnchor);
        AddPart(part);
        createLocalPos.Y += part.GetSize().Y;
    }

    private void AddPart(StageParts part)
    {
        var index = PartCount;
        stageParts.Add(part);
        var info = new PartInfo { BaseY = part.Transform.Position.Y };
        _partInfo.Add(info);
        foreach (var so in part.stageObjs)
        {
            if (!so.Alive()) continue;
            stageObjList.Add(so);
            info.Objects++;
            so.owner = this;
            so.partIndex = index;
            so.listIndex = _nextListIndex++;
            so.Init();
            Map(so.GameObject, so);
            foreach (var m in so.modelList) Map(m, so);
            if (so.IsMovingType) info.Moving!.Add(so);
            if (so.objType == StageObj.ObjType.COIN) AddCoin(so);
        }
        info.TopY = (objAnchor!.Position + createLocalPos).Y + part.GetSize().Y;
    }

    private void Map(GameObject? go, StageObj so)
    {
        if (go is not null) _objMap.TryAdd(go, so);
    }

    private void Unmap(GameObject? go, StageObj so)
    {
        if (go is not null && _objMap.TryGetValue(go, out var had) && had == so) _objMap.Remove(go);
    }

    private void AddCoin(StageObj coin)
    {
        var key = CoinKey(coin);
        coin.coinBucket = key;
        if (!_coinBuckets.TryGetValue(key, out var list)) _coinBuckets[key] = list = new List<StageObj>();
        list.Add(coin);
    }

    private static int CoinKey(StageObj coin) => (int)MathF.Floor(coin.Transform.Position.Y / CoinBucket);

    private void RemoveCoin(StageObj coin)
    {
        if (!_coinBuckets.TryGetValue(coin.coinBucket, out var list)) return;
        list.Remove(coin);
        if (list.Count == 0) _coinBuckets.Remove(coin.coinBucket);
    }

    /// <summary>True when <paramref name="_posY"/> has reached the base of the trigger part.</summary>
    public bool CheckNextCreateParts(float _posY)
    {
        if (nextCreatePartsNo < 0 || nextCreatePartsNo >= PartCount) return false;
        return _posY >= GetPartBaseY(nextCreatePartsNo);
    }

    /// <summary>Every frame: one queued part is built, the background follows the climber, the moving objects move.</summary>
    public void UpdateMethod(Component? _player)
    {
        BuildQueuedPart();
        if (_player.Alive())
        {
            var pp = _player.Transform.Position;
            if (backGround.Alive())
            {
                var bp = backGround.Position;
                backGround.Position = new Vector3(bp.X, bp.Y, pp.Z);
            }
            if (pp.Y > _bestY) _bestY = pp.Y;
        }
        var limit = _bestY - UPDATE_DEPTH;
        while (_updateFrom < _partInfo.Count && _partInfo[_updateFrom].TopY < limit)
        {
            Park(_updateFrom, _player);
            _updateFrom++;
        }
        var gone = _bestY - RELEASE_DEPTH;
        while (_released < _updateFrom && _partInfo[_released].TopY < gone && Release(_player)) { }
        for (var p = _updateFrom; p < _partInfo.Count; p++)
        {
            var moving = _partInfo[p].Moving!;
            for (var i = 0; i < moving.Count; i++) moving[i].UpdateMethod();
        }
        // A moving box carrying the climber keeps moving even in a part left behind.
        if (_player.Alive() && _player.Transform.Parent is { } carrier)
        {
            var ride = carrier.GameObject.GetComponent<StageObj>();
            if (ride is not null && ride.owner == this && ride.partIndex < _updateFrom && ride.IsMovingType)
            {
                var part = GetPart(ride.partIndex);
                if (part.Alive() && !part.GameObject.ActiveSelf) part.GameObject.SetActive(true);
                ride.UpdateMethod();
            }
        }
    }

    /// <summary>A part whose top is this far below the best height can no longer be seen (the camera keeps the best
    /// height in view) nor reached (the climber would have left the screen long before): it is switched off, so
    /// that drawing and physics cost what the parts around the climber cost, however tall the tower. A part that
    /// still carries the climber stays on.</summary>
    private void Park(int index, Component? player)
    {
        var part = GetPart(index);
        if (!part.Alive() || !part.GameObject.ActiveSelf) return;
        if (player.Alive() && player.Transform.IsChildOf(part.Transform)) return;
        part.GameObject.SetActive(false);
        ParkedParts++;
    }

    /// <summary>Parts switched off far below the climber.</summary>
    public int ParkedParts { get; private set; }

    /// <summary>Lets the lowest held part go for good: its objects leave the object list and the indexes and the part
    /// is destroyed at the end of the frame. False (nothing done) while it still carries the climber.</summary>
    private bool Release(Component? player)
    {
        var part = stageParts[0];
        if (part.Alive() && player.Alive() && player.Transform.IsChildOf(part.Transform)) return false;
        var info = _partInfo[_released];
        for (var i = 0; i < info.Objects; i++)
        {
            var so = stageObjList[i];
            Unmap(so.GameObject, so);
            foreach (var m in so.modelList) Unmap(m, so);
            if (so.objType == StageObj.ObjType.COIN) RemoveCoin(so);
            if (so.isGather) _gathered.Remove(so);
            so.owner = null;
        }
        stageObjList.RemoveRange(0, info.Objects);
        info.Objects = 0;
        info.Moving = null;
        stageParts.RemoveAt(0);
        _released++;
        if (part.Alive()) Destroy(part.GameObject);
        return true;
    }

    /// <summary>At the goal: the road and every course object but cones, cone-and-pole sets, boxes and barrels slide
    /// back by <see cref="MOVE_ROAD_LENGTH"/>.</summary>
    public void RoadDisconnect()
    {
        if (roadCreateAnchor.Alive()) CourseTween.LocalMoveZ(roadCreateAnchor, -MOVE_ROAD_LENGTH, MOVE_ROAD_TIME, MOVE_ROAD_DELAY);
        foreach (var so in stageObjList)
        {
            if (!so.Alive()) continue;
            if (so.objType is StageObj.ObjType.CORN or StageObj.ObjType.WOOD_BOX or StageObj.ObjType.WOOD_BARREL or StageObj.ObjType.CONE_AND_POLE)
                continue;
            CourseTween.LocalMoveZ(so.Transform, -MOVE_ROAD_LENGTH, MOVE_ROAD_TIME, MOVE_ROAD_DELAY);
        }
    }

    public bool CheckGoal(Vector3 _pos)
        => battleStageAnchor.Length > 0 && battleStageAnchor[0].Alive() && _pos.Z >= battleStageAnchor[0].Position.Z;

    public Vector3 GetBattleStandbyPos(int _player)
    {
        if (!battleStage.Alive() || battleStageAnchor.Length < 2 || !battleStageAnchor[0].Alive() || !battleStageAnchor[1].Alive())
            return Vector3.Zero;
        var near = battleStageAnchor[0].Position;
        var far = battleStageAnchor[1].Position;
        var bs = battleStage.Position;
        return new Vector3(bs.X, near.Y, bs.Z + (far.Z - near.Z) * (_player == 0 ? 0.5f : 0.3f));
    }

    /// <summary>The course object that <paramref name="_obj"/> belongs to (its own object or one of its collider
    /// parts), or null.</summary>
    public StageObj? GetStageObj(GameObject? _obj)
    {
        if (_obj is null) return null;
        return _objMap.TryGetValue(_obj, out var so) ? so : null;
    }

    /// <summary>The plain walk the map stands for: the first entry whose own object is <paramref name="_obj"/> or
    /// whose collider parts hold it.</summary>
    internal StageObj? GetStageObjByWalk(GameObject? _obj)
    {
        if (_obj is null) return null;
        foreach (var so in stageObjList)
            if (so.GameObject == _obj || so.CheckObj(_obj)) return so;
        return null;
    }

    /// <summary>Adds to <paramref name="_into"/> every coin neither collected nor already being pulled whose
    /// distance to <paramref name="_pos"/> is at most <paramref name="_radius"/> (the magnet's search).</summary>
    public void FindCoinsNear(Vector3 _pos, float _radius, List<StageObj> _into)
    {
        var lo = (int)MathF.Floor((_pos.Y - _radius) / CoinBucket);
        var hi = (int)MathF.Floor((_pos.Y + _radius) / CoinBucket);
        for (var k = lo; k <= hi; k++)
        {
            if (!_coinBuckets.TryGetValue(k, out var list)) continue;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.isHitDisable || c.isGather || !c.Alive()) continue;
                if (Vector3.Distance(c.Transform.Position, _pos) <= _radius) _into.Add(c);
            }
        }
    }

    internal void GatherChanged(StageObj coin)
    {
        if (coin.isGather)
        {
            var i = _gathered.Count;
            while (i > 0 && _gathered[i - 1].listIndex > coin.listIndex) i--;
            _gathered.Insert(i, coin);
        }
        else
        {
            _gathered.Remove(coin);
        }
    }

    /// <summary>Base (world y) of part <paramref name="index"/>, also of a part let go.</summary>
    public float GetPartBaseY(int index) => GetPart(index) is { } part ? part.Transform.Position.Y : _partInfo[index].BaseY;

    /// <summary>Top (world y) of part <paramref name="index"/>, as it was built.</summary>
    public float GetPartTopY(int index) => _partInfo[index].TopY;

    /// <summary>Progress along the road: (<paramref name="_pos"/>.z − the near road marker's z) / the road's length;
    /// 0 while the road has no length (or no finite length), instead of a division by zero.</summary>
    public float CalcMoveProgress(Vector3 _pos)
    {
        if (roadLengthTotal == 0f || !float.IsFinite(roadLengthTotal)) return 0f;
        var z0 = roadSizeAnchor.Length > 0 && roadSizeAnchor[0].Alive() ? roadSizeAnchor[0].Position.Z : 0f;
        return (_pos.Z - z0) / roadLengthTotal;
    }
}
