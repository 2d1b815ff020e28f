using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Progress;

/// <summary>A line across the tower at the stored best height, so that the player sees the record coming; hidden
/// while there is no best yet. The HUD's "BEST" label follows its height on the screen.</summary>
public class BestHeightLine : Behaviour
{
    /// <summary>The visible line (scene).</summary>
    public GameObject? line;

    /// <summary>Where the label sits along the line, world x.</summary>
    public float LABEL_X = 1.6f;

    [NonSerialized] private float best;

    /// <summary>The best height the line marks (as stored when the scene started).</summary>
    public float Best => best;

    /// <summary>The line is shown (a best exists).</summary>
    public bool IsShown => line.Alive() && line.ActiveSelf;

    /// <summary>The world height of a best height <paramref name="_best"/> (half world units, as the record) above
    /// height 0 at <paramref name="_anchorY"/>.</summary>
    public static float WorldY(float _best, float _anchorY) => _anchorY + _best * 0.5f;

    protected override void Start() => Place();

    /// <summary>Puts the line at the stored best height, or hides it when there is none.</summary>
    public void Place()
    {
        best = GameSaveData.GetBestScore();
        var anchorY = CAC.PM?.PlayerAnchor?.Position.Y ?? 0f;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, WorldY(best, anchorY), p.Z);
        line?.SetActive(best > 0f);
    }

    /// <summary>The screen point of the line's label (pixels, y up) when it is inside the screen's height.</summary>
    public bool TryScreenPoint(out Vector3 _screen)
    {
        _screen = default;
        var cam = CAC.CM?.CameraObj;
        var h = GameEngine.CurrentOrNull?.Backend.ScreenHeight ?? 0;
        if (cam is null || h <= 0) return false;
        _screen = cam.WorldToScreenPoint(new Vector3(LABEL_X, Transform.Position.Y, Transform.Position.Z));
        return _screen.Z > 0f && _screen.Y >= 0f && _screen.Y <= h;
    }
}
