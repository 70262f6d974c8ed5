using Engine.Audio;

namespace Game.Level;

/// <summary>The level's own sounds, made in code: the fare's cash ring and the tally's tick.</summary>
public static class LevelClips
{
    private const int Rate = 22050;

    /// <summary>Two bright notes, like a till.</summary>
    public static AudioClip Cash()
    {
        var samples = new short[(int)(0.45f * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var v = 0.35f * MathF.Sin(2 * MathF.PI * 1568f * t) * MathF.Exp(-9f * t);
            if (t > 0.08f) v += 0.35f * MathF.Sin(2 * MathF.PI * 2093f * (t - 0.08f)) * MathF.Exp(-7f * (t - 0.08f));
            samples[i] = (short)(Math.Clamp(v, -1f, 1f) * short.MaxValue);
        }
        return new AudioClip("cash", samples, Rate);
    }

    /// <summary>A short tick for each count-up step.</summary>
    public static AudioClip Count()
    {
        var samples = new short[(int)(0.03f * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            samples[i] = (short)(0.3f * MathF.Sin(2 * MathF.PI * 2600f * t) * MathF.Exp(-120f * t) * short.MaxValue);
        }
        return new AudioClip("count", samples, Rate);
    }
}
