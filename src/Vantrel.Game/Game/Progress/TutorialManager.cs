using Vantrel.Engine;
using Vantrel.Engine.Tweening;
using Vantrel.Framework.UI;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Progress;

/// <summary>The HUD's in-game tutorial display. Tutorial 0 is never shown.</summary>
public class TutorialManager : BehaviourBase
{
    /// <summary>One tutorial: its root, a pointing finger, a guide line and the finger's targets.</summary>
    public struct TutorialObj
    {
        public GameObject? rootObj;
        public GameObject? fingerObj;
        public SlicedSpriteController? line;
        public Transform[]? moveAnchor;
        public float lineLength;
    }

    private static bool isShowed;

    public TutorialObj[] tutorialObj = [];
    [NonSerialized] public int tutorialNo;

    public int TutorialNo => tutorialNo;

    /// <summary>Clears the shared flag (a new engine, a test).</summary>
    internal static void ResetRunValues() => isShowed = false;

    /// <summary>Shows tutorial <paramref name="_no"/> (−1: the last one); nothing for 0 or while one is showing.</summary>
    public void Show(int _no)
    {
        if (_no == 0 || isShowed) return;
        var index = _no < 0 ? tutorialObj.Length - 1 : _no;
        if ((uint)index >= (uint)tutorialObj.Length)
        {
            Log.Warning("TutorialManager: no tutorial " + _no);
            return;
        }
        if ((uint)tutorialNo < (uint)tutorialObj.Length && tutorialObj[tutorialNo].fingerObj.Alive())
            TableTween.Stop(tutorialObj[tutorialNo].fingerObj);
        TableTween.Stop(GameObject);
        tutorialObj[index].rootObj?.SetActive(true);
        tutorialNo = index;
        isShowed = true;
    }

    public void Hide()
    {
        if ((uint)tutorialNo < (uint)tutorialObj.Length)
        {
            tutorialObj[tutorialNo].rootObj?.SetActive(false);
            if (tutorialObj[tutorialNo].fingerObj.Alive()) TableTween.Stop(tutorialObj[tutorialNo].fingerObj);
        }
        isShowed = false;
    }

    public static bool IsShow() => isShowed;
}
