/*
 * Renders short sound effects and two music loops into float arrays by adding tones and filtered
 * noise. An effect method allocates a buffer with Buf, mixes layers into it with Tone, Bell or
 * NoiseBurst, and returns it through Normalize, which must come last because it scales the
 * finished mix. Layer amplitudes therefore matter only relative to each other; the peak passed to
 * Normalize sets the loudness. Nothing is cached, so a call synthesises its samples anew, and the
 * fixed noise seeds make the result the same on each call. Effect and Music pick what to render
 * from a number.
 */
namespace Vantrel.Content.Framework;

/// <summary>The game's sound effects and music loops, synthesised as mono samples at 44.1 kHz.</summary>
public static class SoundSynth
{
    public const int Rate = 44100;

    /// <summary>The effects in the order of the sound-effect numbers.</summary>
    public static readonly string[] EffectNames =
    [
        "BUTTON_COMMON", "CANCEL", "SCORE_IN", "CRACKER", "CHEER_JOY", "BOOING", "UNLOCK", "FOOD_HIT",
        "RESULT_SCORE_UP", "COIN", "POWER_UP", "POWER_DOWN", "POWER_UP_POINT", "CAR_CRASH", "BREAK_ROCK",
        "HIT_CONE", "CRASH_FENCE", "DRAW", "JUMP", "JUMP_SECOND", "LANDING", "WALL_GRAB", "MAGNET", "NEEDLE_HIT",
        "FALL_OUT", "RANK_TICK",
    ];

    /// <summary>The samples of effect <paramref name="index"/> (0 to 25); empty for any other.</summary>
    public static float[] Effect(int index) => index switch
    {
        0 => ButtonCommon(),
        1 => Cancel(),
        2 => ScoreIn(),
        3 => Cracker(),
        4 => CheerJoy(),
        5 => Booing(),
        6 => Unlock(),
        7 => FoodHit(),
        8 => ResultScoreUp(),
        9 => Coin(),
        10 => PowerUp(),
        11 => PowerDown(),
        12 => PowerUpPoint(),
        13 => CarCrash(),
        14 => BreakRock(),
        15 => HitCone(),
        16 => CrashFence(),
        17 => Draw(),
        18 => Jump(false),
        19 => Jump(true),
        20 => Landing(),
        21 => WallGrab(),
        22 => MagnetPick(),
        23 => NeedleHit(),
        24 => FallOut(),
        25 => RankTick(),
        _ => [],
    };

    // ---- building blocks ----

    private static float[] Buf(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// The phase counts whole cycles, not radians: 0.25 gives the crest and 1.0 is back at the
    /// start. The other waves follow the same convention, so Tone can take any of them.
    /// </summary>
    private static float Sine(double phase) => (float)Math.Sin(2 * Math.PI * phase);

    /// <summary>
    /// Runs from -1 at phase 0 through 0 at 0.25 to 1 at 0.5 and back. Unlike Sine it does not
    /// start at zero, so it relies on Tone's attack ramp to begin without a step.
    /// </summary>
    private static float Triangle(double phase)
    {
        var p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    /// <summary>A soft square: the first odd harmonics only, so it never buzzes.</summary>
    private static float SoftSquare(double phase)
        => (Sine(phase) + Sine(3 * phase) / 3f + Sine(5 * phase) / 5f * 0.6f) * 0.8f;

    /// <summary>A gentle saw from five harmonics.</summary>
    private static float SoftSaw(double phase)
    {
        var s = 0f;
        for (var k = 1; k <= 5; k++) s += Sine(k * phase) / k;
        return s * 0.55f;
    }

    /// <summary>Attack then exponential decay with time constant <paramref name="tau"/>; short release at the end.</summary>
    private static float Env(float t, float attack, float tau, float length)
    {
        // Outside the note the level is zero, which also keeps the release factor below from going
        // negative.
        if (t < 0 || t >= length) return 0f;
        // An attack of zero means full level at once and avoids dividing by zero.
        var a = attack <= 0 ? 1f : Math.Min(t / attack, 1f);
        var d = (float)Math.Exp(-Math.Max(t - attack, 0) / tau);
        // The level falls linearly over the last 8 ms. A note shorter than that never reaches full
        // level: at 6 ms this factor starts at 0.75.
        var release = Math.Min((length - t) / 0.008f, 1f);
        return a * d * release;
    }

    /// <summary>
    /// A xorshift generator whose output depends only on the seed. The seed must not be zero, since
    /// shifting and xoring zero yields zero again and the output would stick at -1.
    /// </summary>
    private sealed class Noise(uint seed)
    {
        private uint _s = seed;
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            // Maps the 32-bit state to the range -1 to 1.
            return (_s / (float)uint.MaxValue) * 2f - 1f;
        }
    }

    /// <summary>Adds a tone whose frequency glides from <paramref name="f0"/> to <paramref name="f1"/> (exponentially),
    /// with an attack, an exponential decay of time constant <paramref name="tau"/> and a short release.</summary>
    private static void Tone(float[] b, float start, float length, float f0, float f1, float amp, Func<double, float> wave,
        float attack = 0.004f, float tau = 1e9f, float vibrato = 0f)
    {
        // The start must not be negative, because the loop below checks only the upper end of the
        // buffer.
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        double phase = 0;
        double f = f0;
        // The factor applied per sample so that n steps lead from f0 to f1; both must be positive.
        // Equal ratios take equal times, so a glide from 200 to 560 Hz passes about 335 Hz
        // halfway, not 380.
        var glide = Math.Pow(f1 / (double)f0, 1.0 / Math.Max(n, 1));
        var attackN = Math.Max(1, (int)(attack * Rate));
        var releaseN = Math.Max(1, (int)(0.008f * Rate));
        // After tau seconds of decay the level is down to about 37 percent. The default tau of 1e9
        // makes this factor so close to 1 that the tone holds its level.
        var decayStep = Math.Exp(-1.0 / (tau * Rate));
        var decay = 1.0;
        // A tone that runs past the buffer is cut off there without its release; the closing fade
        // in Normalize then keeps the end from clicking.
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var fi = f;
            // A 6 Hz wobble whose depth is a fraction of the pitch: 0.02 means 2 percent up and
            // down. It changes only this sample's frequency, so it does not build up in the glide.
            if (vibrato > 0) fi *= 1 + vibrato * Math.Sin(2 * Math.PI * 6 * i / Rate);
            // Summing the phase keeps the wave continuous while the frequency moves; computing it
            // as frequency times time would bend the pitch wrongly during a glide.
            phase += fi / Rate;
            f *= glide;
            double env;
            // The attack is a linear rise from zero, and decay starts only once it is over, so a
            // long attack does not eat into the decay.
            if (i < attackN) env = i / (double)attackN;
            else { decay *= decayStep; env = decay; }
            var left = n - i;
            // The last 352 samples (8 ms) ramp down to 1/352 of the level, on top of the decay.
            if (left < releaseN) env *= left / (double)releaseN;
            // Adds to what is there, so layers may overlap and their order does not matter.
            b[s0 + i] += (float)(amp * env) * wave(phase);
        }
    }

    /// <summary>A bell: a few inharmonic partials that decay faster the higher they are.</summary>
    private static void Bell(float[] b, float start, float f, float amp, float tau)
    {
        // The lengths are multiples of the decay time, so each partial has nearly died out when it
        // ends: the lowest is at about 0.7 percent after five time constants. A bell thus needs 5
        // * tau seconds of buffer to ring out.
        Tone(b, start, tau * 5, f, f, amp, Sine, 0.002f, tau);
        Tone(b, start, tau * 4, f * 2.0f, f * 2.0f, amp * 0.35f, Sine, 0.002f, tau * 0.6f);
        Tone(b, start, tau * 3, f * 3.01f, f * 3.01f, amp * 0.15f, Sine, 0.002f, tau * 0.4f);
    }

    /// <summary>Adds filtered noise: one-pole low-pass at <paramref name="cutoff"/> Hz, with an envelope.</summary>
    private static void NoiseBurst(float[] b, float start, float length, float amp, float cutoff, float tau, uint seed,
        float attack = 0.002f, bool highPass = false)
    {
        var rnd = new Noise(seed);
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        // The share of the gap to the input that the filter closes per sample: about 0.04 at 300
        // Hz and 0.68 at 8000 Hz. It stays between 0 and 1 for a positive cutoff, so the filter
        // cannot overshoot.
        var alpha = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / Rate));
        var lp = 0f;
        for (var i = 0; i < n && s0 + i < b.Length; i++)
        {
            var x = rnd.Next();
            lp += alpha * (x - lp);
            // The high-pass is what the low-pass leaves over. A low-pass with a low cutoff removes
            // more of the noise, so it sounds quieter at the same amp.
            var v = highPass ? x - lp : lp;
            b[s0 + i] += amp * Env(i / (float)Rate, attack, tau, length) * v;
        }
    }

    /// <summary>Scales the buffer so that its peak is <paramref name="peak"/>, and fades the last 5 ms.</summary>
    private static float[] Normalize(float[] b, float peak)
    {
        var m = 0f;
        foreach (var v in b) m = Math.Max(m, Math.Abs(v));
        // A silent buffer has no peak to scale by; a gain of 0 leaves it silent instead of
        // dividing by zero.
        var k = m > 0 ? peak / m : 0f;
        // 220 samples, or the whole buffer if it is shorter. The last sample is multiplied by 0,
        // so playback ends exactly at silence.
        var fade = Math.Min(b.Length, Rate / 200);
        for (var i = 0; i < b.Length; i++)
        {
            var g = k;
            var left = b.Length - 1 - i;
            if (left < fade) g *= left / (float)fade;
            b[i] *= g;
        }
        // The array was changed in place; this is the one passed in, not a copy.
        return b;
    }

    /// <summary>
    /// Twelve steps double the frequency: 69 is 440 Hz, 81 is 880 Hz and 60 is about 261.6 Hz.
    /// </summary>
    private static float Note(int midi) => 440f * (float)Math.Pow(2, (midi - 69) / 12.0);

    // ---- the effects ----

    private static float[] ButtonCommon()
    {
        var b = Buf(0.07f);
        Tone(b, 0, 0.07f, 1500, 1100, 1f, Sine, 0.001f, 0.012f);
        Tone(b, 0, 0.05f, 3000, 2200, 0.3f, Sine, 0.001f, 0.006f);
        NoiseBurst(b, 0, 0.006f, 0.25f, 6000, 0.002f, 11);
        return Normalize(b, 0.7f);
    }

    private static float[] Cancel()
    {
        // The second note starts 10 ms after the first ends and stops at 0.11 + 0.15 = 0.26 s, the
        // length of the buffer. Lengthening it means lengthening the buffer too.
        var b = Buf(0.26f);
        Tone(b, 0, 0.1f, 466, 466, 1f, SoftSquare, 0.004f, 0.08f);
        Tone(b, 0.11f, 0.15f, 349, 349, 1f, SoftSquare, 0.004f, 0.09f);
        return Normalize(b, 0.55f);
    }

    private static float[] ScoreIn()
    {
        var b = Buf(0.22f);
        Tone(b, 0, 0.22f, 700, 1400, 1f, Triangle, 0.003f, 0.08f);
        // Covers the same octave as the main tone but in 20 ms less, so it runs slightly ahead of
        // an exact double.
        Tone(b, 0, 0.2f, 1400, 2800, 0.25f, Sine, 0.003f, 0.05f);
        return Normalize(b, 0.6f);
    }

    private static float[] Cracker()
    {
        var b = Buf(0.5f);
        NoiseBurst(b, 0, 0.12f, 1f, 5000, 0.025f, 21, 0.001f);
        NoiseBurst(b, 0, 0.08f, 0.6f, 300, 0.02f, 22, 0.001f);
        var rnd = new Noise(23);
        for (var i = 0; i < 14; i++)
        {
            // Shifts the random value from -1..1 to 0..1, so the crackles start between 0.08 and
            // 0.44 s and the latest still ends before the buffer does.
            var t = 0.08f + (rnd.Next() * 0.5f + 0.5f) * 0.36f;
            // Each crackle has its own seed; a shared one would repeat the same grain 14 times.
            NoiseBurst(b, t, 0.012f, 0.35f, 7000, 0.003f, (uint)(100 + i), 0.0005f, highPass: true);
        }
        return Normalize(b, 0.65f);
    }

    private static float[] CheerJoy()
    {
        var b = Buf(0.75f);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            // The first three notes last 0.2 s at 0.09 s spacing and so overlap; the last starts
            // at 0.27 s and rings until 0.72 s, just inside the buffer.
            var last = i == notes.Length - 1;
            Tone(b, i * 0.09f, last ? 0.45f : 0.2f, Note(notes[i]), Note(notes[i]), 1f, Triangle, 0.004f, last ? 0.18f : 0.07f, last ? 0.006f : 0f);
            Tone(b, i * 0.09f, last ? 0.45f : 0.2f, Note(notes[i]) * 2, Note(notes[i]) * 2, 0.2f, Sine, 0.004f, 0.05f);
        }
        return Normalize(b, 0.6f);
    }

    private static float[] Booing()
    {
        var b = Buf(0.7f);
        Tone(b, 0, 0.7f, 233, 147, 1f, SoftSaw, 0.05f, 0.5f, 0.02f);
        // Both voices fall by nearly the same ratio over the same time, so the interval between
        // them holds all the way down.
        Tone(b, 0, 0.7f, 175, 110, 0.6f, SoftSaw, 0.05f, 0.5f, 0.02f);
        return Normalize(b, 0.55f);
    }

    private static float[] Unlock()
    {
        var b = Buf(0.6f);
        Bell(b, 0, Note(79), 1f, 0.1f);
        // This bell would ring for 0.7 s but has only 0.5 s of buffer left; it is cut at about 3
        // percent of its level, where the closing fade hides the edge.
        Bell(b, 0.1f, Note(86), 1f, 0.14f);
        return Normalize(b, 0.6f);
    }

    private static float[] FoodHit()
    {
        var b = Buf(0.14f);
        Tone(b, 0, 0.14f, 420, 150, 1f, Sine, 0.002f, 0.04f);
        NoiseBurst(b, 0, 0.05f, 0.35f, 1500, 0.012f, 31);
        return Normalize(b, 0.6f);
    }

    private static float[] ResultScoreUp()
    {
        var b = Buf(0.42f);
        // The fifth note starts at 4 * 0.055 = 0.22 s and ends at 0.35 s. A further note would
        // still fit in the buffer, but would end only 15 ms before it does.
        int[] notes = [74, 77, 81, 84, 89];
        for (var i = 0; i < notes.Length; i++)
            Tone(b, i * 0.055f, 0.13f, Note(notes[i]), Note(notes[i]), 1f, Sine, 0.002f, 0.04f);
        return Normalize(b, 0.6f);
    }

    private static float[] Coin()
    {
        var b = Buf(0.42f);
        Tone(b, 0, 0.08f, 988, 988, 0.8f, SoftSquare, 0.002f, 0.1f);
        // Starts 10 ms before the first note ends, so the two join without a gap.
        Tone(b, 0.07f, 0.35f, 1319, 1319, 1f, SoftSquare, 0.002f, 0.12f);
        Tone(b, 0.07f, 0.35f, 2638, 2638, 0.15f, Sine, 0.002f, 0.06f);
        return Normalize(b, 0.85f);
    }

    private static float[] PowerUp()
    {
        var b = Buf(0.5f);
        Tone(b, 0, 0.5f, 330, 1320, 1f, Triangle, 0.01f, 0.6f, 0.015f);
        Tone(b, 0, 0.5f, 660, 2640, 0.2f, Sine, 0.01f, 0.4f);
        return Normalize(b, 0.6f);
    }

    private static float[] PowerDown()
    {
        var b = Buf(0.55f);
        Tone(b, 0, 0.55f, 880, 196, 1f, Triangle, 0.005f, 0.6f, 0.02f);
        // An octave below the main tone, with the same ratio and length, so it stays at half the
        // frequency apart from the main tone's vibrato.
        Tone(b, 0, 0.55f, 440, 98, 0.4f, Sine, 0.005f, 0.5f);
        return Normalize(b, 0.6f);
    }

    private static float[] PowerUpPoint()
    {
        var b = Buf(0.32f);
        Bell(b, 0, 1568, 1f, 0.05f);
        Bell(b, 0.06f, 2093, 1f, 0.07f);
        return Normalize(b, 0.55f);
    }

    private static float[] CarCrash()
    {
        var b = Buf(0.7f);
        NoiseBurst(b, 0, 0.7f, 1f, 1800, 0.15f, 41, 0.001f);
        Tone(b, 0, 0.3f, 90, 45, 0.8f, Sine, 0.001f, 0.08f);
        Tone(b, 0.01f, 0.6f, 523, 510, 0.25f, Sine, 0.001f, 0.12f);
        Tone(b, 0.01f, 0.6f, 1187, 1160, 0.18f, Sine, 0.001f, 0.09f);
        return Normalize(b, 0.7f);
    }

    private static float[] BreakRock()
    {
        var b = Buf(0.36f);
        Tone(b, 0, 0.16f, 110, 60, 0.9f, Sine, 0.001f, 0.05f);
        var rnd = new Noise(51);
        for (var i = 0; i < 9; i++)
        {
            // The random part adds at most 10 ms to a spacing of 28 ms, so the hits stay in order
            // and none coincide.
            var t = i * 0.028f + (rnd.Next() * 0.5f + 0.5f) * 0.01f;
            // The level drops from 1 to 0.36 over the nine hits while the cutoff cycles through
            // 900, 1200 and 1500 Hz, so neighbouring hits differ in colour.
            NoiseBurst(b, t, 0.05f, 1f - i * 0.08f, 900 + 300 * (i % 3), 0.012f, (uint)(60 + i), 0.001f);
        }
        return Normalize(b, 0.7f);
    }

    private static float[] HitCone()
    {
        var b = Buf(0.16f);
        Tone(b, 0, 0.16f, 180, 80, 1f, Sine, 0.002f, 0.045f);
        NoiseBurst(b, 0, 0.03f, 0.25f, 700, 0.008f, 71);
        return Normalize(b, 0.6f);
    }

    private static float[] CrashFence()
    {
        var b = Buf(0.5f);
        NoiseBurst(b, 0, 0.2f, 0.6f, 3000, 0.05f, 81, 0.001f, highPass: true);
        // The three partials are struck together four times, 70 ms apart. Levels fall by 0.2 per
        // strike and are divided by 1, 2 or 3 for the partial, so the last strike's top partial
        // has 0.4 / 3, about 0.13.
        float[] partials = [640, 1370, 2110];
        for (var k = 0; k < partials.Length; k++)
            for (var r = 0; r < 4; r++)
                Tone(b, r * 0.07f, 0.2f, partials[k], partials[k] * 0.99f, (1f - r * 0.2f) / (k + 1), Sine, 0.001f, 0.05f);
        return Normalize(b, 0.6f);
    }

    private static float[] Draw()
    {
        var b = Buf(0.5f);
        Tone(b, 0, 0.22f, 523, 523, 1f, Triangle, 0.005f, 0.15f);
        Tone(b, 0.22f, 0.28f, 523, 494, 1f, Triangle, 0.005f, 0.15f);
        return Normalize(b, 0.55f);
    }

    /// <summary>A springy upward swoop with an airy whoosh; the second jump starts a fifth higher and ends with a
    /// sparkle.</summary>
    private static float[] Jump(bool second)
    {
        // The longer buffer makes room for the sparkle, whose last note ends at 0.12 + 0.1 = 0.22
        // s.
        var b = Buf(second ? 0.22f : 0.17f);
        var k = second ? 1.5f : 1f;
        Tone(b, 0, 0.14f, 200 * k, 560 * k, 1f, SoftSquare, 0.003f, 0.06f);
        NoiseBurst(b, 0, 0.12f, 0.55f, 4500, 0.04f, 201, 0.01f, highPass: true);
        if (second)
        {
            Tone(b, 0.09f, 0.12f, Note(96), Note(96), 0.3f, Sine, 0.002f, 0.03f);
            Tone(b, 0.12f, 0.1f, Note(100), Note(100), 0.22f, Sine, 0.002f, 0.025f);
        }
        return Normalize(b, 0.6f);
    }

    /// <summary>A footfall: a dusty scuff over a soft, wooden tap (no low knock, which is the head bump's).</summary>
    private static float[] Landing()
    {
        var b = Buf(0.16f);
        NoiseBurst(b, 0, 0.12f, 0.9f, 2200, 0.035f, 211, 0.002f);
        Tone(b, 0, 0.09f, 520, 330, 0.8f, Triangle, 0.001f, 0.025f);
        Tone(b, 0, 0.05f, 1040, 660, 0.2f, Sine, 0.001f, 0.012f);
        return Normalize(b, 0.65f);
    }

    /// <summary>A hand catching a ledge: a short grippy scrape and a high click.</summary>
    private static float[] WallGrab()
    {
        var b = Buf(0.13f);
        NoiseBurst(b, 0, 0.09f, 0.6f, 2500, 0.025f, 221, 0.002f, highPass: true);
        Tone(b, 0, 0.05f, 1800, 1300, 1f, SoftSquare, 0.0005f, 0.012f);
        Tone(b, 0.01f, 0.08f, 330, 300, 0.35f, Triangle, 0.001f, 0.03f);
        return Normalize(b, 0.6f);
    }

    /// <summary>A magnet switching on: a wobbling rise and a bright bell on top.</summary>
    private static float[] MagnetPick()
    {
        var b = Buf(0.55f);
        Tone(b, 0, 0.4f, 300, 900, 1f, SoftSaw, 0.01f, 0.4f, 0.06f);
        // Enters while the rise still has 0.1 s to go, and is cut by the end of the buffer after
        // 0.25 of its 0.4 s.
        Bell(b, 0.3f, Note(88), 0.8f, 0.08f);
        return Normalize(b, 0.6f);
    }

    /// <summary>A sharp metallic stab over a dull hit.</summary>
    private static float[] NeedleHit()
    {
        var b = Buf(0.4f);
        NoiseBurst(b, 0, 0.05f, 0.8f, 5000, 0.012f, 231, 0.0005f, highPass: true);
        Tone(b, 0, 0.2f, 110, 50, 1f, Sine, 0.001f, 0.06f);
        Tone(b, 0, 0.35f, 2350, 2200, 0.35f, Sine, 0.001f, 0.08f);
        Tone(b, 0, 0.3f, 3170, 3000, 0.2f, Sine, 0.001f, 0.06f);
        return Normalize(b, 0.75f);
    }

    /// <summary>A falling whistle that drops away.</summary>
    private static float[] FallOut()
    {
        var b = Buf(0.7f);
        // Drops a little over two octaves, passing about 1070 Hz at the midpoint.
        Tone(b, 0, 0.7f, 2200, 520, 1f, Sine, 0.02f, 0.6f, 0.012f);
        return Normalize(b, 0.6f);
    }

    /// <summary>A tiny tick for each rank the board climbs past.</summary>
    private static float[] RankTick()
    {
        var b = Buf(0.06f);
        Tone(b, 0, 0.06f, 2600, 2400, 1f, Sine, 0.0005f, 0.012f);
        Tone(b, 0, 0.04f, 5200, 5000, 0.2f, Sine, 0.0005f, 0.006f);
        return Normalize(b, 0.5f);
    }

    // ---- music ----

    /// <summary>Music loop 0 (main game) or 1 (menu): four bars that repeat seamlessly.</summary>
    public static float[] Music(int index)
    {
        // Any index but 0 gives the menu loop. At 128 beats a minute a beat is 0.46875 s, so 16
        // beats make 7.5 s or 330,750 samples; the menu loop lasts about 9.6 s.
        var bpm = index == 0 ? 128f : 100f;
        var beat = 60f / bpm;
        var bars = 4;
        var b = new float[(int)(bars * 4 * beat * Rate)];
        // Chords as root notes of major or minor triads.
        int[] roots = index == 0 ? [60, 67, 69, 65] : [57, 65, 60, 67];
        // Runs parallel to the roots, one entry per bar; a change to the number of bars must
        // extend both arrays in both variants.
        bool[] minor = index == 0 ? [false, false, true, false] : [true, false, false, false];
        for (var bar = 0; bar < bars; bar++)
        {
            // Whatever starts in a bar also ends in it: the last bass note at 3.9 beats, the last
            // arpeggio note at 3.975 and the pad 10 ms early. No note is therefore cut where the
            // loop wraps.
            var t0 = bar * 4 * beat;
            var root = roots[bar];
            var third = root + (minor[bar] ? 3 : 4);
            var fifth = root + 7;
            // Bass on each beat.
            for (var q = 0; q < 4; q++)
                Tone(b, t0 + q * beat, beat * 0.9f, Note(root - 24), Note(root - 24), 0.5f, Triangle, 0.005f, beat * 0.5f);
            // Pad chord, the whole bar.
            foreach (var n in new[] { root, third, fifth })
                Tone(b, t0, 4 * beat - 0.01f, Note(n), Note(n), 0.12f, Sine, 0.08f, 4 * beat);
            // Arpeggio in eighths.
            int[] arp = [root + 12, third + 12, fifth + 12, third + 12];
            // Plays root, third, fifth, third twice per bar, an octave above the pad; over a root
            // of 60 that is 72, 76, 79, 76.
            for (var e = 0; e < 8; e++)
            {
                var n = arp[e % 4];
                Tone(b, t0 + e * beat / 2, beat / 2 * 0.95f, Note(n), Note(n), index == 0 ? 0.22f : 0.16f,
                    index == 0 ? SoftSquare : Triangle, 0.003f, beat * 0.25f);
            }
            // A soft tick on the off-beats for the main game.
            if (index == 0)
                for (var q = 0; q < 4; q++)
                    NoiseBurst(b, t0 + q * beat + beat / 2, 0.04f, 0.08f, 8000, 0.01f, (uint)(900 + bar * 4 + q), highPass: true);
        }
        return Normalize(b, 0.5f);
    }
}
