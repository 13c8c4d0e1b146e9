using System.Numerics;
using Deadlane.Engine.Animation;
using Deadlane.Engine.Audio;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Enemies;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Play;

namespace Deadlane.Game.Tests.Enemies;

/// <summary>The character runs down the lane from the origin past a body bag and a caged dog on the right-hand pavement.</summary>
[Collection("Static state")]
public class BarkAndBodyBagTests
{
    /// <summary>Runs the character 30 m; counts the frames on which <paramref name="animator"/> entered <paramref name="state"/> and the sounds begun on <paramref name="source"/>.</summary>
    private static (int entries, int sounds) RunPast(EnemyScene s, Animator animator, string state, AudioSource source, Action<int>? each = null)
    {
        PlayWorld.OpenDoor();
        int entries = 0, sounds = 0;
        bool wasIn = animator.IsInState(state), wasPlaying = source.IsPlaying;
        for (int f = 0; f < 60 * 5; f++)
        {
            s.Step();
            each?.Invoke(f);
            if (animator.IsInState(state) && !wasIn) entries++;
            if (source.IsPlaying && !wasPlaying) sounds++;
            wasIn = animator.IsInState(state);
            wasPlaying = source.IsPlaying;
        }
        Assert.True(s.Player!.Transform.Position.Z > 20f, "the run never got past");
        return (entries, sounds);
    }

    [Fact]
    public void A_body_bag_rises_once_with_a_groan_when_the_player_passes()
    {
        using var s = new EnemyScene(player: Vector3.Zero);
        var bag = s.Spawn("BodyBag", new Vector3(4.3f, 0.16f, 12));
        s.Step();
        var bone = bag.Transform.Find("Bag")!;
        float highest = 0f;
        var (rises, groans) = RunPast(s, bag.GetComponent<Animator>()!, "Up", bag.GetComponent<AudioSource>()!,
            _ => highest = MathF.Max(highest, bone.Forward.Y));
        Assert.Equal(1, rises);
        Assert.Equal(1, groans);
        // Lying along the road it stood up on its foot end.
        Assert.True(highest > 0.95f, $"the bag only rose to {highest:F2}");
    }

    [Fact]
    public void A_body_bag_entered_while_its_groan_still_plays_does_not_rise()
    {
        using var s = new EnemyScene(player: new Vector3(0, 0, 30));
        var bag = s.Spawn("BodyBag", new Vector3(4.3f, 0.16f, 12));
        var animator = bag.GetComponent<Animator>()!;
        var source = bag.GetComponent<AudioSource>()!;
        s.Step();
        source.PlayOneShot(s.W.Host.Sounds.Get("ZombieGroan2")); // something it says already
        s.Player!.Transform.Position = new Vector3(0, 0, 12.9f);
        s.Step(10);
        Assert.False(animator.IsInState("Up"));
        Assert.False(animator.IsTriggerSet("Up"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_caged_dog_barks_at_the_passing_player_and_a_dog_out_of_a_cage_does_not(bool inCage, int barks)
    {
        using var s = new EnemyScene(player: Vector3.Zero);
        var dog = s.Spawn("CagedDog", new Vector3(4.3f, 0.25f, 14), -90f);
        var bark = dog.GetComponent<DogBark>()!;
        bark.inCage = inCage;
        s.Step();
        var source = dog.GetComponent<AudioSource>()!;
        var (entries, sounds) = RunPast(s, dog.GetComponent<Animator>()!, "Bark", source);
        Assert.Equal(barks, entries);
        Assert.Equal(barks, sounds);
        Assert.Equal(3, PlayerHealth.playerHealth);

        // Its bark clip's event calls RandomBark; called by itself it barks all the same.
        s.Seconds(2);
        Assert.False(source.IsPlaying);
        bark.RandomBark();
        Assert.Equal(1, s.Sounding("DogBark"));
    }
}
