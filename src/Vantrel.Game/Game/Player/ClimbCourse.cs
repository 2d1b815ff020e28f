using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Game.Course;

namespace Vantrel.Game.Player;

/// <summary>The solids of the course near the climber, as they are now and as they move. Gathered from the live
/// physics world (<see cref="GatherLive"/>) or added by hand (<see cref="Add"/>, for designs on paper).</summary>
public sealed class ClimbCourse
{
    private ClimbSolid[] _solids = new ClimbSolid[64];
    private readonly Collider[] _found = new Collider[256];

    public int Count { get; private set; }
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public ref ClimbSolid this[int i] => ref _solids[i];

    public void Clear() => Count = 0;

    public void Add(in ClimbSolid s)
    {
        if (Count == _solids.Length) Array.Resize(ref _solids, Count * 2);
        _solids[Count++] = s;
    }

    /// <summary>Collects the solid colliders that overlap the box (<paramref name="centre"/>, <paramref name="half"/>),
    /// in a stable order, with the project's gravity.</summary>
    public void GatherLive(Vector3 centre, Vector3 half)
    {
        Clear();
        Gravity = Physics.Gravity;
        var mask = ~(GameDataParams.ConvertLayerMask(GameDataParams.LAYER_PLAYER) | GameDataParams.ConvertLayerMask(GameDataParams.LAYER_NO_HIT_OBJ));
        var n = Physics.OverlapBoxNonAlloc(centre, new Vector3(half.X, half.Y, 4f), _found, Quaternion.Identity, mask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < n; i++)
        {
            var col = _found[i];
            _found[i] = null!;
            if (col.Alive() && !col.IsTrigger) AddCollider(col);
        }
        // Insertion sort by id: the same solids come out in the same order from any gathering.
        for (var i = 1; i < Count; i++)
        {
            var x = _solids[i];
            var j = i - 1;
            while (j >= 0 && _solids[j].Id > x.Id)
            {
                _solids[j + 1] = _solids[j];
                j--;
            }
            _solids[j + 1] = x;
        }
    }

    /// <summary>Adds the solid of a collider; its index, or -1 for a tagged course object that is not one.</summary>
    public int AddCollider(Collider col)
    {
        var go = col.GameObject;
        var s = new ClimbSolid
        {
            Col = col,
            Id = col.InstanceId,
            WallLayer = go.Layer == GameDataParams.ConvertLayerNo(GameDataParams.LAYER_WALL),
            Kind = go.Tag switch
            {
                GameDataParams.TAG_FIELD => ClimbKind.Field,
                GameDataParams.TAG_WALL => ClimbKind.Wall,
                GameDataParams.TAG_OBJECT => ClimbKind.Object,
                GameDataParams.TAG_NG_HIT => ClimbKind.Deadly,
                _ => ClimbKind.Other,
            },
        };
        var b = col.Bounds;
        s.Min = new Vector2(b.Min.X, b.Min.Y);
        s.Max = new Vector2(b.Max.X, b.Max.Y);
        var so = StageManager.InstanceQuiet?.GetStageObj(go);
        if (so is not null)
        {
            s.Obj = so;
            s.ObjPos = new Vector2(so.Transform.Position.X, so.Transform.Position.Y);
            s.ObjSize = new Vector2(so.objSize.X, so.objSize.Y);
            s.Ridable = so.objType == StageObj.ObjType.WOOD_BOX;
            if (so.objType is StageObj.ObjType.WOOD_BOX or StageObj.ObjType.NG_MOVE)
            {
                s.Slides = true;
                s.Phase = so.moveTime;
                s.Speed = so.moveSpeed;
                s.Distance = so.moveDistance;
            }
            if (so.objType is StageObj.ObjType.SAW or StageObj.ObjType.NG_MOVE && col is BoxCollider box)
            {
                // A spinning blade or a rolling ball: the circle its turning box sweeps.
                var h = Vector3.Abs(box.Size * col.Transform.LossyScale) * 0.5f;
                s.Round = true;
                s.Radius = MathF.Sqrt(h.X * h.X + h.Y * h.Y);
                var c = (s.Min + s.Max) * 0.5f;
                s.Min = c - new Vector2(s.Radius);
                s.Max = c + new Vector2(s.Radius);
            }
        }
        else if (s.Kind == ClimbKind.Object) return -1; // not a course object: left alone, as the contact rules do
        Add(s);
        return Count - 1;
    }

    /// <summary>The index of the solid with this collider, or -1.</summary>
    public int IndexOf(Collider? col)
    {
        if (col is null) return -1;
        for (var i = 0; i < Count; i++)
            if (_solids[i].Col == col) return i;
        return -1;
    }
}
