using Vantrel.Engine.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.Core;

/// <summary>Sits on the loading picture and picks one of five pictures at random each time it is shown.</summary>
public partial class LoadingObject : BehaviourBase
{
    /// <summary>Cumulative thresholds of the five pictures, out of 100.</summary>
    public int[] CREATE_PERCENT = [70, 80, 85, 88, 100];
    [NonSerialized] public int mCreateRand;

    /// <summary>The picture shown now ("loading_obj_0" to "loading_obj_4").</summary>
    public string PictureName { get; private set; } = "";

    /// <summary>The first picture whose threshold reaches <paramref name="_rand"/>.</summary>
    public int PictureFor(int _rand)
    {
        for (var i = 0; i < CREATE_PERCENT.Length; i++)
            if (CREATE_PERCENT[i] >= _rand) return i;
        return CREATE_PERCENT.Length - 1;
    }

    protected override void OnEnable()
    {
        mCreateRand = Rng.Range(0, 100);
        Log.Info("mCreateRand = " + mCreateRand);
        var no = PictureFor(mCreateRand);
        Log.Info("Create No = " + no);
        PictureName = "loading_obj_" + no;
        ShowPicture(PictureName);
    }
}
