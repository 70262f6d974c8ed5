namespace Engine.Audio;

/// <summary>
/// The game's sounds, synthesised in code at 22.05 kHz: short interface sounds, a pitchable
/// engine hum and two music loops whose note tails wrap round, so that they loop without a seam.
/// Each clip is made once and shared.
/// </summary>
public static class SoundBank
{
    public const int Rate = 22050;
    private static readonly Dictionary<string, AudioClip> Cache = new();

    public static AudioClip ButtonClick => Get("Button Click", () =>
    {
        var b = new float[(int)(Rate * 0.06f)];
        Note(b, 0, 0.05f, 1500f, 0.5f, decay: 70f, wave: Sine);
        Note(b, 0, 0.02f, 3000f, 0.2f, decay: 150f, wave: Sine);
        return b;
    });

    public static AudioClip Cash => Get("Cash", () =>
    {
        var b = new float[(int)(Rate * 0.7f)];
        Bell(b, 0.00f, 1318.5f, 0.35f);
        Bell(b, 0.08f, 1975.5f, 0.35f);
        Noise(b, 0.0f, 0.05f, 0.12f, seed: 7);
        return b;
    });

    /// <summary>The tick of the counting tally.</summary>
    public static AudioClip Tick => Get("Tick", () =>
    {
        var b = new float[(int)(Rate * 0.035f)];
        Note(b, 0, 0.03f, 2400f, 0.4f, decay: 160f, wave: Sine);
        return b;
    });

    /// <summary>Air doors: a hiss with a soft thump.</summary>
    public static AudioClip Door => Get("Door", () =>
    {
        var b = new float[(int)(Rate * 0.8f)];
        Noise(b, 0.0f, 0.7f, 0.25f, seed: 3, smooth: 0.35f);
        Note(b, 0.62f, 0.15f, 80f, 0.5f, decay: 25f, wave: Sine);
        return b;
    });

    /// <summary>One second of diesel hum at idle; play it looping and raise the pitch with speed.</summary>
    public static AudioClip EngineHum => Get("Engine", () =>
    {
        var b = new float[Rate];
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            // Whole cycles per second only, so the loop joins without a click.
            var firing = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 12f * t);
            b[i] = 0.45f * MathF.Sin(2 * MathF.PI * 48f * t) + 0.25f * MathF.Sin(2 * MathF.PI * 96f * t)
                 + 0.12f * MathF.Sin(2 * MathF.PI * 144f * t) * firing + 0.06f * MathF.Sin(2 * MathF.PI * 240f * t);
        }
        return b;
    });

    /// <summary>Menu music: a gentle four-chord loop, 100 beats a minute, 16 beats.</summary>
    public static AudioClip MainMenuMusic => Get("Main Menu", () => Song(100f, [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]], bright: false));

    /// <summary>Driving music: brisker, with a walking bass, 120 beats a minute, 16 beats.</summary>
    public static AudioClip GamePlayMusic => Get("Game Play", () => Song(120f, [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]], bright: true));

    private static float[] Song(float bpm, int[][] chords, bool bright)
    {
        var beat = 60f / bpm;
        var total = (int)(Rate * beat * 16);
        var b = new float[total];
        for (var bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            var start = bar * 4 * beat;
            foreach (var n in chord) Note(b, start, beat * 4f, Hz(n - 12), 0.08f, decay: 0.6f, wave: Triangle, attack: 0.08f);
            Note(b, start, beat * 2f, Hz(chord[0] - 24), 0.22f, decay: 1.5f, wave: Sine);
            Note(b, start + beat * 2, beat * 2f, Hz(chord[bright ? 2 : 0] - 24), 0.2f, decay: 1.5f, wave: Sine);
            // Arpeggio over the chord, one note per half beat.
            for (var k = 0; k < 8; k++)
            {
                var n = chord[k % 3] + (k >= 4 ? 12 : 0);
                if (!bright && k % 2 == 1) continue;
                Note(b, start + k * beat / 2f, beat * 0.9f, Hz(n), bright ? 0.11f : 0.13f, decay: 5f, wave: bright ? Square : Sine);
            }
            if (bright)
                for (var k = 0; k < 4; k++) Noise(b, start + k * beat + beat / 2f, 0.05f, 0.05f, seed: 11 + k);
        }
        return b;
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float Sine(float phase) => MathF.Sin(2 * MathF.PI * phase);

    private static float Triangle(float phase) => 4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f)) - 1f;

    // A softened square: odd harmonics up to the fifth.
    private static float Square(float phase) => 0.8f * (Sine(phase) + Sine(3 * phase) / 3f + Sine(5 * phase) / 5f);

    /// <summary>Adds a note; samples past the end wrap to the start, so loops stay seamless.</summary>
    private static void Note(float[] b, float start, float length, float hz, float amp, float decay, Func<float, float> wave, float attack = 0.004f)
    {
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = Math.Min(1f, t / attack) * MathF.Exp(-decay * t) * Math.Min(1f, (length - t) / 0.02f);
            b[(s0 + i) % b.Length] += amp * env * wave(hz * t);
        }
    }

    private static void Bell(float[] b, float start, float hz, float amp)
    {
        Note(b, start, 0.6f, hz, amp, decay: 6f, wave: Sine);
        Note(b, start, 0.4f, hz * 2.76f, amp * 0.3f, decay: 10f, wave: Sine);
        Note(b, start, 0.3f, hz * 5.4f, amp * 0.12f, decay: 16f, wave: Sine);
    }

    private static void Noise(float[] b, float start, float length, float amp, int seed, float smooth = 0f)
    {
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        var state = (uint)(seed * 2654435761u) | 1u;
        var last = 0f;
        for (var i = 0; i < n; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            last = smooth > 0 ? last + (white - last) * (1f - smooth) : white;
            var t = i / (float)n;
            b[(s0 + i) % b.Length] += amp * last * MathF.Sin(MathF.PI * t);
        }
    }

    private static AudioClip Get(string name, Func<float[]> make)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var c)) return c;
            var f = make();
            var peak = 1e-6f;
            foreach (var v in f) peak = Math.Max(peak, MathF.Abs(v));
            var gain = 0.8f / peak;
            var s = new short[f.Length];
            for (var i = 0; i < f.Length; i++) s[i] = (short)Math.Clamp(f[i] * gain * short.MaxValue, short.MinValue, short.MaxValue);
            return Cache[name] = new AudioClip(name, s, Rate);
        }
    }
}
