/*
 * Checks how an audio clip derives its length, converts to and from 16-bit samples and refuses
 * non-finite ones.
 */
using Deadlane.Engine.Assets;

namespace Deadlane.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Length_follows_the_sample_count_and_rate()
    {
        // Length is samples divided by rate, so 22050 samples at the default 44100 Hz give half a
        // second.
        Assert.Equal(0.5f, new AudioClip("a", new float[22050]).Length);
        Assert.Equal(2f, new AudioClip("b", new float[16000], 8000).Length);
        Assert.Equal(0f, new AudioClip("placeholder").Length);
    }

    [Fact]
    public void Sixteen_bit_samples_round_trip_through_floats_and_full_scale_clamps()
    {
        short[] pcm = { short.MinValue, -16384, 0, 16384, short.MaxValue };
        var clip = AudioClip.FromPcm16("pcm", pcm);
        Assert.Equal(-1f, clip.Samples[0]);
        // The scale is 32768, so 16384 becomes 0.5. Going back, 1.0 would give 32768, one more
        // than a short holds, and is clamped to 32767.
        Assert.Equal(0.5f, clip.Samples[3]);
        Assert.Equal(pcm, clip.ToPcm16());
        Assert.Equal(new short[] { short.MaxValue, short.MinValue }, new AudioClip("loud", new[] { 1f, -1.5f }).ToPcm16());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_sample_that_is_not_a_number_is_refused(float bad)
    {
        var e = Assert.Throws<ArgumentException>(() => new AudioClip("broken", new[] { 0f, bad }));
        Assert.Contains("sample 1 of clip 'broken'", e.Message);
    }
}
