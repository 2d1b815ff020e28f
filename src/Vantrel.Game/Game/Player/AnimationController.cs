/*
 * Looks up the object's Animator in Awake, so that Start and later callers play states through the
 * cached reference.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Animation;

namespace Vantrel.Game.Player;

/// <summary>Plays a named animator state, optionally when the object starts.</summary>
public class AnimationController : Behaviour
{
    private Animator? mAnimator;
    public bool m_PlayOnStart;
    public string m_DefaultAnimation = "";

    protected override void Awake()
    {
        mAnimator = GetComponent<Animator>();
    }

    protected override void Start()
    {
        if (m_PlayOnStart) Play(m_DefaultAnimation);
    }

    public void Play(string _motion)
    {
        // While no Animator is cached, as before Awake, the request is dropped without an error.
        mAnimator?.Play(_motion);
    }
}
