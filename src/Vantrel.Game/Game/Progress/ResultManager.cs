using Vantrel.Engine;

namespace Vantrel.Game.Progress;

/// <summary>The result screen of a run, created from the "ResultManager" resource when a run ends.</summary>
public class ResultManager : Behaviour
{
    /// <summary>Root of the screen's visible objects; inactive until shown.</summary>
    public GameObject? rootObj;

    public virtual void Show(bool _gameOver)
    {
        rootObj?.SetActive(true);
    }

    public virtual void Hide()
    {
        rootObj?.SetActive(false);
    }
}
