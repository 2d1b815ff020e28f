using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Flow;

namespace Vantrel.Content.Framework;

/// <summary>Plays the effects one after another, 0.8 s apart, from 0.5 s on, then ends the run.</summary>
public sealed class SoundCheck : BehaviourBase
{
    public float START = 0.5f;
    public float INTERVAL = 0.8f;
    [NonSerialized] public int next;

    protected override void Update()
    {
        var t = GameEngine.Current.Time.UnscaledTime;
        if (next < (int)AudioManager.SE_INDEX.MAX_NUM && t >= START + next * INTERVAL)
        {
            Log.User($"sound-check: {(AudioManager.SE_INDEX)next} at {t:0.00} s");
            GetComponent<AudioManager>()?.SePlay((AudioManager.SE_INDEX)next);
            next++;
        }
        else if (next >= (int)AudioManager.SE_INDEX.MAX_NUM && t >= START + next * INTERVAL + 0.5f)
        {
            GameEngine.Current.QuitRequested = true;
        }
    }
}
