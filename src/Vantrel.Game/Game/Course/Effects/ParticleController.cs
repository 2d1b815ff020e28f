/*
 * Runs three one-shot timers against one particle system: Update advances each by the frame's time
 * and, on the frame one fires, pauses, simulates or plays the system. Timers due on the same frame
 * act in the order pause, simulate, play, so play comes last.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Course.Effects;

/// <summary>Pauses, fast-forwards and plays a particle system at set times.</summary>
public class ParticleController : Behaviour
{
    /// <summary>One timed action: fires once, <see cref="TIME"/> seconds after it was armed, while armed.</summary>
    [Serializable]
    public class ActionData
    {
        /// <summary>
        /// Zero or less switches the action off, even when it is armed.
        /// </summary>
        public float TIME = -1f;
        public float SETTING_TIME;
        public float time;
        public bool isAction;
        public bool isActive;

        public float Time => time;
        public bool IsAction => isAction;

        /// <summary>Advances the action by <paramref name="dt"/>; true on the frame it fires.</summary>
        public bool Advance(float dt)
        {
            // Clearing isActive only holds the count; time is kept and carries on once it is set
            // again.
            if (TIME <= 0f || isAction || !isActive) return false;
            time += dt;
            // With TIME 0.5 and steps of 0.2, time goes 0.2, 0.4, 0.6 and the third call fires.
            if (time < TIME) return false;
            isAction = true;
            return true;
        }

        /// <summary>
        /// Needed before the action can fire again; it also disarms, so isActive must be set
        /// afterwards.
        /// </summary>
        public void Reset()
        {
            time = 0f;
            isAction = false;
            isActive = false;
        }
    }

    public ParticleSystem? particle;
    public ActionData pauseAction = new();
    public ActionData simulateAction = new();
    public ActionData playAction = new();

    public bool IsPauseActive { get => pauseAction.isActive; set => pauseAction.isActive = value; }
    public bool IsSimulateActive { get => simulateAction.isActive; set => simulateAction.isActive = value; }
    public bool IsPlayActive { get => playAction.isActive; set => playAction.isActive = value; }
    public ParticleSystem? Main => particle;
    public ParticleSystem? Particle => particle;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (pauseAction.Advance(dt))
        {
            Log.Info("ポーズ");
            particle?.Pause();
        }
        if (simulateAction.Advance(dt))
        {
            Log.Info("シミュレート");
            particle?.Simulate(simulateAction.SETTING_TIME, true, false);
        }
        if (playAction.Advance(dt))
        {
            Log.Info("再生");
            particle?.Play();
        }
    }

    public void Reset()
    {
        pauseAction.Reset();
        simulateAction.Reset();
        playAction.Reset();
    }
}
