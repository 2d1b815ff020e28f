using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.Tween;

/// <summary>Blends a sprite's colour from a start to an end colour over a time, after a delay, on the level
/// clock (a pause does not stop the clock: after a resume the colour is where it would have been).</summary>
public class TweenColor : Behaviour
{
    public enum State { Stop = 0, Play = 1, Pause = 2 }

    /// <summary>The sprite to colour; when unset, the first colour target on this object.</summary>
    public IColorTarget? m_target;
    public Color m_StartColor = Color.White;
    public Color m_EndColor = Color.White;
    public float m_TweenTime = 1f;
    public float m_Delay;
    public bool m_PlayOnStart;
    public State m_PlayState = State.Stop;
    public float startTime;

    protected override void Start()
    {
        if (m_PlayOnStart) Play();
    }

    /// <summary>Starts from the beginning at the current level time, and enables this component.</summary>
    public void Play()
    {
        startTime = Time.TimeSinceLevelLoad;
        m_PlayState = State.Play;
        Enabled = true;
    }

    public void Play(Color startColor, Color endColor, float tweenTime, float delay)
    {
        m_StartColor = startColor;
        m_EndColor = endColor;
        m_TweenTime = tweenTime;
        m_Delay = delay;
        Play();
    }

    public void Pause()
    {
        if (m_PlayState == State.Play) m_PlayState = State.Pause;
    }

    public void Resume()
    {
        if (m_PlayState == State.Pause) m_PlayState = State.Play;
    }

    protected override void Update()
    {
        if (m_PlayState != State.Play) return;
        var now = Time.TimeSinceLevelLoad;
        if (now < startTime + m_Delay) return;
        var t = SimpleTween.Progress(now, startTime, m_Delay, m_TweenTime);
        var target = m_target ?? GetComponent<IColorTarget>();
        if (t > 1f)
        {
            Apply(target, m_EndColor);
            m_PlayState = State.Stop;
        }
        Apply(target, Color.Lerp(m_StartColor, m_EndColor, t));
    }

    private static void Apply(IColorTarget? target, Color c)
    {
        if (target is null || (target is EngineObject eo && !eo.Alive())) return;
        target.Color = c;
    }
}

internal static class SimpleTween
{
    /// <summary>Progress on the level clock; a time of 0 or less is at its end at once.</summary>
    public static float Progress(float now, float startTime, float delay, float tweenTime)
    {
        if (!(tweenTime > 0f)) return float.PositiveInfinity;
        return (now - delay - startTime) / tweenTime;
    }
}
