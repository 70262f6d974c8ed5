/*
 * Holds a sound as raw samples with their rate, and can lay them out as an in-memory WAV file,
 * which AudioBackend needs for looping streams.
 */
namespace Engine.Audio;

/// <summary>Mono 16-bit samples made by the game.</summary>
public sealed class AudioClip(string name, short[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public short[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate > 0 ? sampleRate : 44100;
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The clip as a RIFF/WAVE file image (PCM, 16-bit, mono).</summary>
    public byte[] ToWav()
    {
        var data = Samples.Length * 2;
        var bytes = new byte[44 + data];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes: 22050 samples give 44100 data bytes, a file
        // of 44144 bytes and 44136 here.
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in Samples) w.Write(s);
        return bytes;
    }

    public override string ToString() => Name;
}
