/*
 * Checks that a clip derives the same facts from its samples whether they arrive as an array or
 * from a lazy maker. An array is validated inside the constructor. A lazy clip runs its maker and
 * validates the result at the first read, so the same bad sample surfaces at a different moment.
 * Each test builds its own clips and shares nothing.
 */
using Deadlane.Engine.Assets;

namespace Deadlane.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Length_follows_the_sample_count_and_rate()
    {
        // 22050 samples last 0.5 s only at a default rate of 44100; the next clip passes its own
        // rate, 16000 / 8000 = 2 s.
        Assert.Equal(0.5f, new AudioClip("a", new float[22050]).Length);
        Assert.Equal(2f, new AudioClip("b", new float[16000], 8000).Length);
        Assert.Equal(0f, new AudioClip("placeholder").Length);
    }

    [Fact]
    public void Sixteen_bit_samples_round_trip_through_floats_and_full_scale_clamps()
    {
        short[] pcm = { short.MinValue, -16384, 0, 16384, short.MaxValue };
        var clip = AudioClip.FromPcm16("pcm", pcm);
        // The scale is 32768: -32768 becomes -1 and 16384 becomes 0.5. Going back, 1 would be
        // 32768, one past short.MaxValue, so it has to clamp to 32767 instead of wrapping
        // negative.
        Assert.Equal(-1f, clip.Samples[0]);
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

    [Fact]
    public void A_clip_given_its_maker_makes_its_samples_once_when_first_read()
    {
        int runs = 0;
        var clip = new AudioClip("made", new Lazy<float[]>(() =>
        {
            Interlocked.Increment(ref runs);
            return new float[22050];
        }));
        // Construction alone must not run the maker; the reads below then share one run, whichever
        // member comes first.
        Assert.Equal(0, runs);

        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(22050, clip.SampleCount);
        Assert.Equal(22050, clip.Samples.Length);
        Assert.Equal(new short[22050], clip.ToPcm16());
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_maker_read_from_many_threads_at_once_runs_once_and_every_reader_gets_its_samples()
    {
        int runs = 0;
        using var go = new ManualResetEventSlim();
        var clip = new AudioClip("shared", new Lazy<float[]>(() =>
        {
            Interlocked.Increment(ref runs);
            // The sleep holds the maker open while the other readers arrive, so a second run would
            // have time to start and be counted.
            Thread.Sleep(20);
            return new[] { 0.25f, -0.5f };
        }));
        var counts = new int[8];
        var readers = Enumerable.Range(0, counts.Length).Select(i => new Thread(() =>
        {
            // The gate releases the eight readers together; without it the first could finish
            // before the last had started.
            go.Wait();
            counts[i] = clip.SampleCount;
        })).ToList();
        readers.ForEach(t => t.Start());
        go.Set();
        readers.ForEach(t => t.Join());

        Assert.Equal(1, runs);
        Assert.All(counts, c => Assert.Equal(2, c));
        Assert.Equal(-0.5f, clip.Samples[1]);
    }

    [Fact]
    public void A_made_sample_that_is_not_a_number_is_refused_when_read()
    {
        var clip = new AudioClip("broken", new Lazy<float[]>(() => new[] { 0f, 0f, float.NaN }));

        var e = Assert.Throws<ArgumentException>(() => clip.Length);
        Assert.Contains("sample 2 of clip 'broken'", e.Message);
    }
}
