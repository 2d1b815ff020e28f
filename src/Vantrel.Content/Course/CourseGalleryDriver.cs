/*
 * Steps through the stage's objects at one a second, moving the rig 4 units along x for each and
 * hiding each halfway through its second.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Course;
using T = Vantrel.Game.Course.StageObj.ObjType;

namespace Vantrel.Content.Course;

/// <summary>Shows each course object in turn and touches it.</summary>
internal sealed class CourseGalleryDriver : Behaviour
{
    public StageManager? stage;
    public Transform? rig;
    private int _shown = -1;
    private float _t;

    protected override void Start()
    {
        if (stage?.Stage is not { } data) return;
        data.CreateStageParts(1, false);
    }

    protected override void Update()
    {
        if (stage?.Stage is not { } data || rig is null) return;
        _t += Time.DeltaTime;
        var index = (int)MathF.Floor(_t);
        var list = data.stageObjList;
        if (list.Count == 0) return;
        var k = Math.Min(index, list.Count - 1);
        rig.Position = new Vector3(k * 4f, 0, 0);
        // _shown keeps Hide to one call per object: at _t = 2.6 the index is 2, so object 2 is
        // hidden and later frames skip it.
        if (_t - index >= 0.5f && _shown < index && index < list.Count)
        {
            _shown = index;
            list[index].Hide(1, 0);
        }
        data.UpdateMethod(null);
    }
}
