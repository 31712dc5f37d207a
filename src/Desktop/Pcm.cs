using HerdRun.Platform;

namespace HerdRun.Desktop;

/// <summary>Samples and volumes as the sound device takes them: 16-bit samples, volumes in [0, 1], NaN as silence.</summary>
public static class Pcm
{
    public static short Sample16(float s) => (short)(Math.Clamp(float.IsNaN(s) ? 0 : s, -1f, 1f) * short.MaxValue);

    public static float Volume(AudioSource source) => Math.Clamp(float.IsNaN(source.volume) ? 0 : source.volume, 0, 1);
}

/// <summary>A clip as a 16-bit mono WAV file's bytes.</summary>
public static class Wav
{
    public static byte[] Encode(AudioClip clip)
    {
        int n = clip.Samples.Length;
        var bytes = new byte[44 + n * 2];
        var w = new BinaryWriter(new MemoryStream(bytes));
        int rate = Math.Max(1, clip.SampleRate);
        w.Write("RIFF"u8);
        w.Write(36 + n * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        foreach (float s in clip.Samples) w.Write(Pcm.Sample16(s));
        return bytes;
    }
}
