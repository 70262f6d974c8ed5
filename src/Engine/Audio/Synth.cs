namespace Engine.Audio;

/// <summary>
/// Tools for making clips in code at 22.05 kHz: waveforms, enveloped notes, bells and noise
/// mixed into a float buffer, and the buffer turned into a clip. Samples that run past the end
/// of a buffer wrap round to its start, so that a buffer meant to loop has no seam.
/// </summary>
public static class Synth
{
    public const int Rate = 22050;

    /// <summary>A buffer of <paramref name="seconds"/> of silence.</summary>
    public static float[] Silence(float seconds) => new float[(int)(Rate * seconds)];

    /// <summary>The frequency of a MIDI note number (69 is A at 440 Hz).</summary>
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float Sine(float phase) => MathF.Sin(2 * MathF.PI * phase);

    public static float Triangle(float phase) => 4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f)) - 1f;

    /// <summary>A softened square: odd harmonics up to the fifth.</summary>
    public static float Square(float phase) => 0.8f * (Sine(phase) + Sine(3 * phase) / 3f + Sine(5 * phase) / 5f);

    /// <summary>Adds a note with a short attack, an exponential decay and a 20 ms release.</summary>
    public static void Note(float[] b, float start, float length, float hz, float amp, float decay, Func<float, float> wave, float attack = 0.004f)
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

    /// <summary>A struck bell: the note with two quieter, faster-fading inharmonic partials.</summary>
    public static void Bell(float[] b, float start, float hz, float amp)
    {
        Note(b, start, 0.6f, hz, amp, decay: 6f, wave: Sine);
        Note(b, start, 0.4f, hz * 2.76f, amp * 0.3f, decay: 10f, wave: Sine);
        Note(b, start, 0.3f, hz * 5.4f, amp * 0.12f, decay: 16f, wave: Sine);
    }

    /// <summary>
    /// Adds a burst of seeded noise under a half-sine swell; <paramref name="smooth"/> above 0
    /// low-passes it (a hiss rather than a crackle). The same seed gives the same burst.
    /// </summary>
    public static void Noise(float[] b, float start, float length, float amp, int seed, float smooth = 0f)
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

    /// <summary>The buffer as a 16-bit clip, scaled so that its loudest sample sits at 80 % of full scale.</summary>
    public static AudioClip ToClip(string name, float[] buffer)
    {
        var peak = 1e-6f;
        foreach (var v in buffer) peak = Math.Max(peak, MathF.Abs(v));
        var gain = 0.8f / peak;
        var s = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++) s[i] = (short)Math.Clamp(buffer[i] * gain * short.MaxValue, short.MinValue, short.MaxValue);
        return new AudioClip(name, s, Rate);
    }
}
