/*
 * Checks generated sounds by measuring their samples: length against the sample rate, peak level,
 * how they end, and whether two effects are identical. Effects are fetched by index, so their
 * names must match the SE_INDEX enum in order.
 */
using Vantrel.Content.Framework;

namespace Vantrel.Game.Tests.Content;

public sealed class SoundSynthTests
{
    [Fact]
    public void Every_effect_is_short_clean_and_different_from_the_others()
    {
        var seen = new List<float[]>();
        for (var i = 0; i < SoundSynth.EffectNames.Length; i++)
        {
            var s = SoundSynth.Effect(i);
            // Rate samples last one second, so an effect runs from 25 ms to 1 s.
            Assert.InRange(s.Length, SoundSynth.Rate / 40, SoundSynth.Rate);
            var peak = 0f;
            foreach (var v in s)
            {
                Assert.True(float.IsFinite(v));
                peak = Math.Max(peak, Math.Abs(v));
            }
            Assert.InRange(peak, 0.4f, 0.9f);
            Assert.True(Math.Abs(s[^1]) < 0.01f, SoundSynth.EffectNames[i] + " ends with a click");
            foreach (var other in seen) Assert.False(other.AsSpan().SequenceEqual(s));
            seen.Add(s);
        }
        // The index just past the last effect gives an empty array, not an exception.
        Assert.Empty(SoundSynth.Effect(SoundSynth.EffectNames.Length));
    }

    [Fact]
    public void There_is_one_effect_for_every_sound_effect_number_under_its_name()
    {
        // The last enum name is dropped because no effect belongs to it.
        var names = Enum.GetNames<Vantrel.Game.Framework.Audio.AudioManager.SE_INDEX>()[..^1];
        Assert.Equal(names, SoundSynth.EffectNames);
    }

    [Fact]
    public void Music_loops_are_seconds_long_and_bounded()
    {
        for (var i = 0; i < 2; i++)
        {
            var m = SoundSynth.Music(i);
            Assert.InRange(m.Length / (float)SoundSynth.Rate, 4f, 16f);
            var peak = 0f;
            foreach (var v in m) peak = Math.Max(peak, Math.Abs(v));
            Assert.InRange(peak, 0.3f, 0.6f);
        }
    }
}
