using System.Numerics;
using Deadlane.Engine.Audio;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Enemies;

namespace Deadlane.Game.Tests.Enemies;

/// <summary>The shipped zombies' voices, heard through the headless audio backend, in a scene with no character to bite.</summary>
[Collection("Static state")]
public class ZombieVoiceTests
{
    private static SceneObject[] Zombies(EnemyScene s, int count)
    {
        var zombies = Enumerable.Range(0, count).Select(i => s.Spawn("Zombie", new Vector3(-3 + 3 * i, 0.02f, 10), 180f)).ToArray();
        s.Step(); // their start: each groans at once
        return zombies;
    }

    private static AudioSource Voice(SceneObject zombie) => zombie.GetComponent<AudioSource>()!;

    /// <summary>Steps until no source of <paramref name="zombies"/> plays (a groan is at most 2.2 s, the pauses at least 4 s).</summary>
    private static void UntilQuiet(EnemyScene s, IEnumerable<SceneObject> zombies)
    {
        for (int f = 0; f < 180 && zombies.Any(z => Voice(z).IsPlaying); f++) s.Step();
        Assert.All(zombies, z => Assert.False(Voice(z).IsPlaying));
    }

    [Fact]
    public void One_bite_plays_a_bite_sound_on_every_living_zombies_voice_and_a_deactivated_zombie_no_longer_joins_in()
    {
        using var s = new EnemyScene();
        var zombies = Zombies(s, 3);
        Assert.Equal(3, s.Sounding("ZombieGroan"));
        UntilQuiet(s, zombies);

        zombies[0].GetComponent<Zombie>()!.ZombieBite();
        Assert.Equal(3, s.Sounding("ZombieBite"));
        Assert.Equal(3, s.Backend.Sounding.Count());
        Assert.All(zombies, z => Assert.True(Voice(z).IsPlaying));

        zombies[2].SetActive(false);
        UntilQuiet(s, zombies.Take(2));
        zombies[1].GetComponent<Zombie>()!.ZombieBite();
        Assert.Equal(2, s.Sounding("ZombieBite"));
        Assert.False(Voice(zombies[2]).IsPlaying);
    }

    [Fact]
    public void A_zombie_groans_at_one_pause_between_four_and_nine_seconds_until_it_dies_cries_once_then_falls_silent()
    {
        using var s = new EnemyScene();
        var zombies = Zombies(s, 2);
        var starts = new[] { new List<int> { 0 }, new List<int> { 0 } };
        var was = new[] { true, true };
        int deathCries = 0;
        for (int f = 1; f <= 60 * 40; f++)
        {
            if (f == 60 * 12)
            {
                zombies[0].GetComponent<RagDollManager>()!.EnemyIsStab();
                deathCries = s.Sounding("ZombieDeath");
            }
            s.Step();
            for (int i = 0; i < 2; i++)
            {
                bool now = Voice(zombies[i]).IsPlaying;
                if (now && !was[i]) starts[i].Add(f);
                was[i] = now;
            }
        }

        // The living one: the same pause every time, drawn once within 4-9 s.
        var gaps = starts[1].Zip(starts[1].Skip(1), (a, b) => b - a).ToArray();
        Assert.True(gaps.Length >= 4, $"only {gaps.Length + 1} groans in 40 s");
        Assert.InRange(gaps[0], 4 * 60, 9 * 60 + 1);
        Assert.All(gaps, g => Assert.InRange(g, gaps[0] - 1, gaps[0] + 1));

        // The stabbed one cried out once, on its own voice, and has not made a sound since the cry began.
        Assert.Equal(1, deathCries);
        Assert.True(starts[0].Count >= 2, "it never groaned before it died");
        Assert.All(starts[0], f => Assert.True(f <= 60 * 12, $"a sound began at frame {f}, after its death cry"));
        Assert.False(Voice(zombies[0]).IsPlaying);
    }

    [Theory]
    [InlineData(1.1f, 1.1f)]
    [InlineData(0.9f, 0.9f)]
    // A pitch of 0 would hold the groan for ever, and with it the zombie's every later sound: it plays as recorded.
    [InlineData(0f, 1f)]
    [InlineData(-0.5f, 1f)]
    public void The_groan_sets_its_volume_and_pitch_on_the_voice_and_always_ends(float pitch, float heard)
    {
        using var s = new EnemyScene();
        var zombie = s.Spawn("Zombie", new Vector3(0, 0.02f, 10), 180f);
        var voice = zombie.GetComponent<ZombieVoice>()!;
        voice.pitch = pitch;
        voice.vol = 0.4f;
        s.Step();

        var source = Voice(zombie);
        Assert.Equal(heard, source.Pitch);
        Assert.Equal(0.4f, source.Volume);
        var groan = Assert.Single(s.Backend.Sounding);
        Assert.Equal((heard, 0.4f), (groan.Pitch, groan.Volume));

        // The groan ends within its length at that pitch.
        int frames = (int)Math.Ceiling(groan.Clip.Length / heard * 60f);
        s.Step(frames + 1);
        Assert.False(source.IsPlaying);
    }
}
