using Engine.Audio;

namespace Game.Content;

/// <summary>
/// The music manager's named clips, synthesised in code: the button click and two music loops
/// whose note tails wrap round, so that they loop without a seam. Each clip is made once and shared.
/// </summary>
public static class GameSounds
{
    private static readonly Dictionary<string, AudioClip> Cache = new();

    public static AudioClip ButtonClick => Get("Button Click", () =>
    {
        var b = Synth.Silence(0.06f);
        Synth.Note(b, 0, 0.05f, 1500f, 0.5f, decay: 70f, wave: Synth.Sine);
        Synth.Note(b, 0, 0.02f, 3000f, 0.2f, decay: 150f, wave: Synth.Sine);
        return b;
    });

    /// <summary>
    /// The bus's horn: two reedy tones a major third apart (as a two-trumpet air horn), a quick
    /// swell and a short fade, with a little breath of noise at the start.
    /// </summary>
    public static AudioClip Horn => Get("Horn", () =>
    {
        var b = Synth.Silence(0.55f);
        foreach (var (hz, amp) in new[] { (311f, 0.35f), (392f, 0.3f), (622f, 0.08f), (784f, 0.06f) })
            Synth.Note(b, 0f, 0.52f, hz, amp, decay: 0.8f, wave: Synth.Square, attack: 0.03f);
        Synth.Noise(b, 0f, 0.06f, 0.05f, seed: 5, smooth: 0.6f);
        return b;
    });

    /// <summary>Menu music: a gentle four-chord loop, 100 beats a minute, 16 beats.</summary>
    public static AudioClip MainMenuMusic => Get("Main Menu", () => Song(100f, [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]], bright: false));

    /// <summary>Driving music: brisker, with a walking bass, 120 beats a minute, 16 beats.</summary>
    public static AudioClip GamePlayMusic => Get("Game Play", () => Song(120f, [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]], bright: true));

    private static float[] Song(float bpm, int[][] chords, bool bright)
    {
        var beat = 60f / bpm;
        var total = (int)(Synth.Rate * beat * 16);
        var b = new float[total];
        for (var bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            var start = bar * 4 * beat;
            foreach (var n in chord) Synth.Note(b, start, beat * 4f, Synth.Hz(n - 12), 0.08f, decay: 0.6f, wave: Synth.Triangle, attack: 0.08f);
            Synth.Note(b, start, beat * 2f, Synth.Hz(chord[0] - 24), 0.22f, decay: 1.5f, wave: Synth.Sine);
            Synth.Note(b, start + beat * 2, beat * 2f, Synth.Hz(chord[bright ? 2 : 0] - 24), 0.2f, decay: 1.5f, wave: Synth.Sine);
            // Arpeggio over the chord, one note per half beat.
            for (var k = 0; k < 8; k++)
            {
                var n = chord[k % 3] + (k >= 4 ? 12 : 0);
                if (!bright && k % 2 == 1) continue;
                Synth.Note(b, start + k * beat / 2f, beat * 0.9f, Synth.Hz(n), bright ? 0.11f : 0.13f, decay: 5f, wave: bright ? Synth.Square : Synth.Sine);
            }
            if (bright)
                for (var k = 0; k < 4; k++) Synth.Noise(b, start + k * beat + beat / 2f, 0.05f, 0.05f, seed: 11 + k);
        }
        return b;
    }

    private static AudioClip Get(string name, Func<float[]> make)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var c)) return c;
            return Cache[name] = Synth.ToClip(name, make());
        }
    }
}
