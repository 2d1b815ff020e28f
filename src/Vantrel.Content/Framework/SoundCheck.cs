using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Flow;

namespace Vantrel.Content.Framework;

/// <summary>Plays the effects one after another, 0.8 s apart, from 1.5 s after its first frame on, then ends the
/// run a second and a half after the last (so that the last is heard out). Counting from the first frame keeps a slow start-up from bunching the first ones together; the wait leaves
/// the sound server's stream time to start (a sound played half a second in was seen to be lost).</summary>
public sealed class SoundCheck : BehaviourBase
{
    public float START = 1.5f;
    public float INTERVAL = 0.8f;
    [NonSerialized] public int next;
    [NonSerialized] private float start = -1f;

    protected override void Update()
    {
        var now = GameEngine.Current.Time.UnscaledTime;
        if (start < 0f) start = now;
        var t = now - start;
        if (next < (int)AudioManager.SE_INDEX.MAX_NUM && t >= START + next * INTERVAL)
        {
            Log.User($"sound-check: {(AudioManager.SE_INDEX)next} at {t:0.00} s");
            GetComponent<AudioManager>()?.SePlay((AudioManager.SE_INDEX)next);
            next++;
        }
        else if (next >= (int)AudioManager.SE_INDEX.MAX_NUM && t >= START + next * INTERVAL + 1.5f)
        {
            GameEngine.Current.QuitRequested = true;
        }
    }
}
