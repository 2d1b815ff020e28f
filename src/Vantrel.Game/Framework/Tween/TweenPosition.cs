using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.Tween;

/// <summary>Moves this object's local position from a start to an end position over a time, after a delay, on
/// the level clock (a pause does not stop the clock: after a resume the object is where it would have been).</summary>
public class TweenPosition : Behaviour
{
    public enum State { Stop = 0, Play = 1, Pause = 2 }

    public Vector3 m_StartPosition;
    public Vector3 m_EndPosition;
    public float m_TweenTime = 1f;
    public float m_Delay;
    public bool m_PlayOnStart;
    public State m_PlayState = State.Stop;
    public float startTime;

    protected override void Start()
    {
        if (m_PlayOnStart) Play();
    }

    /// <summary>Starts from the beginning at the current level time.</summary>
    public void Play()
    {
        startTime = Time.TimeSinceLevelLoad;
        m_PlayState = State.Play;
    }

    public void Play(Vector3 startPosition, Vector3 endPosition, float tweenTime, float delay)
    {
        m_StartPosition = startPosition;
        m_EndPosition = endPosition;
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
        if (t > 1f)
        {
            Transform.LocalPosition = m_EndPosition;
            m_PlayState = State.Stop;
            Log.Info("TweenEnd");
        }
        Transform.LocalPosition = Vector3.Lerp(m_StartPosition, m_EndPosition, Math.Clamp(t, 0f, 1f));
    }
}
