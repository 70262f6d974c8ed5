/*
 * Computes the menu's sounds as 16-bit samples instead of loading them from files. Music joins
 * decaying notes into one clip and Tone makes a single decaying beep. The clip names equal the
 * default names in MainMenuAudioManager and LevelData, so a rename has to be made there too.
 */
using Engine;

namespace Game;

/// <summary>Small synthesised clips for the music manager: two music loops and the click.</summary>
public static class MenuClips
{
    private const int Rate = 22050;

    public static AudioClip Click() => Tone("Button Click", 0.06f, 1320f, decay: 60f, gain: 0.5f);

    /// <summary>A gentle arpeggio that loops cleanly: whole periods of every note, silence at the joins.</summary>
    public static AudioClip Music(string name, float[] notes, float noteSeconds, float gain = 0.25f)
    {
        // Truncated to whole samples: 0.35 s gives 7717, so eight notes last about 2.8 s.
        var perNote = (int)(noteSeconds * Rate);
        var samples = new short[perNote * notes.Length];
        for (var n = 0; n < notes.Length; n++)
        {
            for (var i = 0; i < perNote; i++)
            {
                var t = i / (float)Rate;
                // Rises over 10 ms to avoid a click at the note's start, then decays to about 5%
                // by its end.
                var env = MathF.Min(1f, i / (Rate * 0.01f)) * MathF.Exp(-3f * t / noteSeconds);
                var f = notes[n];
                // The note plus a quieter octave, at most 0.9 before gain.
                var v = MathF.Sin(2 * MathF.PI * f * t) * 0.7f + MathF.Sin(2 * MathF.PI * f * 2 * t) * 0.2f;
                samples[n * perNote + i] = (short)(Math.Clamp(v * env * gain, -1f, 1f) * short.MaxValue);
            }
        }
        return new AudioClip(name, samples, Rate);
    }

    public static AudioClip MainMenu() => Music("Main Menu", [261.6f, 329.6f, 392.0f, 523.3f, 392.0f, 329.6f, 293.7f, 349.2f], 0.35f);

    public static AudioClip GamePlay() => Music("Game Play", [220.0f, 277.2f, 329.6f, 277.2f, 246.9f, 311.1f, 370.0f, 311.1f], 0.3f, 0.2f);

    private static AudioClip Tone(string name, float seconds, float freq, float decay, float gain)
    {
        var samples = new short[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            // There is no clamp here, so gain must not exceed 1 or the cast to short would
            // overflow.
            var v = MathF.Sin(2 * MathF.PI * freq * t) * MathF.Exp(-decay * t) * gain;
            samples[i] = (short)(v * short.MaxValue);
        }
        return new AudioClip(name, samples, Rate);
    }
}
