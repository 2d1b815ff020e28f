using Vantrel.Engine;

namespace Vantrel.Framework.UI;

// The scroll area's state step: the current state method, then the after-state work.
public partial class ScrollManager
{
    public bool mIsUnscaledDeltaTime;
    private Action? mStateMethod;

    /// <summary>The frame time of this scroll area: unscaled when asked for, else the game's.</summary>
    public float DELTA_TIME => mIsUnscaledDeltaTime ? Time.UnscaledDeltaTime : Time.DeltaTime;

    private void SetState(Action method) => mStateMethod = method;

    public bool IsState(Action method) => mStateMethod == method;

    protected override void Update()
    {
        mStateMethod?.Invoke();
        UpdateMethod();
    }
}
