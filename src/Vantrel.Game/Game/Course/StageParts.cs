using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Course;

/// <summary>One designer-made segment of the tower: its course objects and the two markers that give its height.</summary>
public class StageParts : Behaviour
{
    /// <summary>Bottom (index 0) and top (index 1) markers.</summary>
    public Transform[] sizeAnchor = new Transform[2];
    public StageObj[] stageObjs = Array.Empty<StageObj>();

    public Transform[] SizeAnchor => sizeAnchor;
    public StageObj[] StageObjs => stageObjs;

    /// <summary>World position of the top marker minus that of the bottom one; its y is the part's height.</summary>
    public Vector3 GetSize()
    {
        if (sizeAnchor.Length < 2 || !sizeAnchor[0].Alive() || !sizeAnchor[1].Alive())
        {
            Log.Error($"course part {Name} lacks its size markers");
            return Vector3.Zero;
        }
        return sizeAnchor[1].Position - sizeAnchor[0].Position;
    }
}
