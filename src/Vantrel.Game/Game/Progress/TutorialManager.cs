using Vantrel.Engine.Core;

namespace Vantrel.Game.Progress;

/// <summary>The in-game tutorial display of the HUD. Tutorial 0 is the only one the game asks for, and it is never
/// shown; numbered entries show their root object.</summary>
public class TutorialManager : Behaviour
{
    /// <summary>One tutorial: its root, a pointing finger, a guide line, finger targets and the line's length.</summary>
    [Serializable]
    public sealed class TutorialObj
    {
        public GameObject? rootObj;
        public GameObject? fingerObj;
        public Framework.UI.SlicedSpriteController? line;
        public Transform[] moveAnchor = [];
        public float lineLength;
    }

    private static bool isShowed;

    public TutorialObj[] tutorialObj = [];
    [SerializeField] private int tutorialNo;

    /// <summary>Number of the tutorial last shown.</summary>
    public int TutorialNo => tutorialNo;

    /// <summary>A tutorial is showing.</summary>
    public static bool IsShow() => isShowed;

    /// <summary>Shows tutorial <paramref name="_no"/> (an entry number of 1 and up, or −1 for the last entry); 0, or a request while
    /// one is showing, does nothing.</summary>
    public virtual void Show(int _no)
    {
        if (_no == 0 || isShowed) return;
        var index = _no < 0 ? tutorialObj.Length - 1 : _no;
        if ((uint)index >= (uint)tutorialObj.Length) return;
        tutorialNo = index;
        var entry = tutorialObj[index];
        Engine.Tweening.ChainTween.Cancel(entry.fingerObj);
        Engine.Tweening.ChainTween.Cancel(GameObject);
        entry.rootObj?.SetActive(true);
        isShowed = true;
    }

    /// <summary>Hides the current tutorial.</summary>
    public virtual void Hide()
    {
        var entry = Current;
        entry?.rootObj?.SetActive(false);
        if (entry is not null) Engine.Tweening.ChainTween.Cancel(entry.fingerObj);
        isShowed = false;
    }

    private TutorialObj? Current => (uint)tutorialNo < (uint)tutorialObj.Length ? tutorialObj[tutorialNo] : null;

    /// <summary>Clears the showing flag (a new application run starts with none showing).</summary>
    public static void ResetRunValues() => isShowed = false;
}
