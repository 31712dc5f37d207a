/*
 * Encodes a five-sample clip with Wav.Encode and checks the header fields at their fixed byte
 * offsets, then the samples after them.
 */
using HerdRun.Desktop;
using HerdRun.Platform;

namespace HerdRun.Tests.Desktop;

public class WavTests
{
    // The music stream decodes this header itself: a wrong size or rate plays noise, or the wrong pitch.
    [Fact]
    public void A_clip_becomes_a_16_bit_mono_wav_with_its_rate_and_clamped_samples()
    {
        var clip = new AudioClip("t", [0f, 0.5f, -1f, 2f, float.NaN], 22050);
        var bytes = Wav.Encode(clip);

        // A 44-byte header plus five samples of two bytes each.
        Assert.Equal(44 + 10, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the eight bytes of its own tag and size field: 54 - 8 = 46.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal((1, 1), (BitConverter.ToInt16(bytes, 20), BitConverter.ToInt16(bytes, 22)));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(10, BitConverter.ToInt32(bytes, 40));
        short[] samples = Enumerable.Range(0, 5).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i)).ToArray();
        // Samples scale by 32767 and lose their fraction, so 0.5 gives 16383 and -1 gives -32767;
        // 2 is clamped to full scale and NaN becomes silence.
        Assert.Equal(new short[] { 0, 16383, -32767, 32767, 0 }, samples);
    }
}
