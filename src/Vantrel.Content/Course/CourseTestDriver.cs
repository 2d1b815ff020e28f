/*
 * Raises the camera rig at a steady speed and drags the climber to the same height, so the course
 * keeps being extended ahead of it. Nothing moves until Init has produced a stage.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Course;
using T = Vantrel.Game.Course.StageObj.ObjType;

namespace Vantrel.Content.Course;

/// <summary>Builds the course and moves the camera up it, growing the tower as it goes.</summary>
internal sealed class CourseTestDriver : Behaviour
{
    public StageManager? stage;
    public Transform? rig;
    public Transform? climber;
    public float speed = 3f;

    protected override void Start() => stage?.Init();

    protected override void Update()
    {
        if (stage?.Stage is not { } data || rig is null || climber is null) return;
        var p = rig.Position;
        rig.Position = new Vector3(p.X, p.Y + speed * Time.DeltaTime, p.Z);
        // Uses the height just written to the rig, since the growth check below reads the climber.
        climber.Position = new Vector3(0, rig.Position.Y, 0);
        if (data.CheckNextCreateParts(climber.Position.Y)) data.CreateStageParts(10, false);
        data.UpdateMethod(climber);
    }
}
