using System.Numerics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Captions;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Flow.Settings;
using Deadlane.Game.Tests.Inventory;

namespace Deadlane.Game.Tests.Captions;

/// <summary>
/// The captions in the shipped Level1, through the real zombies' voices and the dogs' barks: before the first frame a
/// zombie or a dog is put where the case needs it, beside the character standing at the start (which faces along the
/// road, +z), and what the HUD's caption rows show is read from their text and plates.
/// </summary>
[Collection("Static state")]
public class SoundCaptionTests
{
    private static readonly string[] Rows = { "CaptionRow0", "CaptionRow1", "CaptionRow2" };

    private sealed class Run : IDisposable
    {
        public readonly LevelSession S;

        public Run(bool captions = true) => S = new LevelSession("Level1", game: new GameSettingValues { Captions = captions });

        public SceneObject Character => S.Scene.FindWithTag(GameTags.Player)!;
        public CaptionStrip Strip => S.Find<CaptionStrip>("Captions");
        public SoundCaptions Board => S.Host.Runtime.Require<SoundCaptions>();
        public SceneObject Named(string name) => S.Scene.FindByName(name, activeOnly: false)!;

        /// <summary>Puts <paramref name="name"/> at <paramref name="x"/>, <paramref name="z"/> from the character, holding it still (no chase, no bite) when asked.</summary>
        public SceneObject Place(string name, float x, float z, bool still = true)
        {
            var obj = Named(name);
            var at = Character.Transform.Position;
            obj.Transform.Position = new Vector3(at.X + x, at.Y, at.Z + z);
            if (still)
            {
                if (obj.GetComponent<RandomMovement>() is { } walk) walk.Enabled = false;
                if (obj.GetComponent<Zombie>() is { } bite) bite.Enabled = false;
                if (obj.GetComponent<DogAttack>() is { } jaws) jaws.Enabled = false;
            }
            return obj;
        }

        public void Bark(string dog) => Named(dog).GetComponent<DogBark>()!.RandomBark();

        /// <summary>
        /// Steps to the next groan of <paramref name="zombie"/> (its voice falls silent, then sounds again: it groans 4 to
        /// 9 s apart, the first as the level starts) and one frame on; the first groan of the level was heard where the
        /// zombie stood then.
        /// </summary>
        public void AwaitGroan(SceneObject zombie)
        {
            var voice = zombie.GetComponent<Deadlane.Engine.Audio.AudioSource>()!;
            Assert.True(S.StepUntil(() => !voice.IsPlaying, 10), $"{zombie.Name}'s voice never fell silent");
            Assert.True(S.StepUntil(() => voice.IsPlaying, 10), $"{zombie.Name} never groaned again");
            S.Step();
        }

        /// <summary>The rows' lines from the bottom up, the rows that are off left out; each shown row's plate is on too.</summary>
        public List<string> Shown()
        {
            var lines = new List<string>();
            for (int row = 0; row < Rows.Length; row++)
            {
                var obj = S.Scene.FindByName(Rows[row], activeOnly: false)!;
                var plate = obj.GetComponent<Image>()!;
                var text = obj.GetComponentInChildren<Text>(includeInactive: true)!;
                Assert.True(plate.Enabled == text.Enabled, $"{Rows[row]}: the plate is {(plate.Enabled ? "on" : "off")} and the line {(text.Enabled ? "on" : "off")}");
                Assert.Equal(text.Enabled ? text.Value : null, Strip.Shown(row));
                if (text.Enabled) lines.Add(text.Value);
            }
            return lines;
        }

        public void Dispose() => S.Dispose();
    }

    public enum Sound { Groan, Bark }

    [Theory]
    [InlineData("Zombie1", Sound.Groan, -4f, 1f, "< Zombie groans")]
    [InlineData("Zombie1", Sound.Groan, 4f, 1f, "Zombie groans >")]
    [InlineData("Zombie1", Sound.Groan, 0.5f, 8f, "Zombie groans ahead")]
    [InlineData("Zombie1", Sound.Groan, 0.5f, -6f, "Zombie groans behind")]
    [InlineData("Dog2", Sound.Bark, 4f, 1f, "Dog barks >")]
    [InlineData("Dog2", Sound.Bark, -4f, 2f, "< Dog barks")]
    [InlineData("Dog2", Sound.Bark, 1f, 12f, "Dog barks ahead")]
    public void A_sound_within_hearing_is_captioned_with_the_side_it_comes_from(string source, Sound sound, float x, float z, string expected)
    {
        using var run = new Run();
        var placed = run.Place(source, x, z);
        if (sound == Sound.Bark) run.Bark(source);
        else run.AwaitGroan(placed);
        run.S.Step();
        Assert.Equal(new[] { expected }, run.Shown());
    }

    [Fact]
    public void A_mine_set_off_on_the_right_is_captioned_there_for_two_and_a_half_seconds()
    {
        using var run = new Run();
        run.Place("Mine1", 5f, 2f).GetComponent<Deadlane.Game.Combat.Mine>()!.MineExplosion(); // as a grenade's blast sets it off
        run.S.Step();
        Assert.Equal(new[] { "Mine explodes >" }, run.Shown());
        run.S.Seconds(2.4);
        Assert.Equal(new[] { "Mine explodes >" }, run.Shown());
        run.S.Seconds(0.2);
        Assert.Empty(run.Shown());
    }

    [Fact]
    public void A_zombie_biting_the_character_is_captioned_from_where_it_bites()
    {
        using var run = new Run();
        run.Place("Zombie1", -0.3f, 1.2f, still: false);
        Assert.True(run.S.StepUntil(() => run.Shown().Exists(l => l.Contains("bites", StringComparison.Ordinal)), 3), "no bite was captioned");
        // The bite turns the character to face the biter: it bites from ahead.
        Assert.Equal(new[] { "Zombie bites ahead" }, run.Shown());
    }

    [Fact]
    public void With_captions_off_nothing_is_shown_and_the_sounds_still_play()
    {
        using var run = new Run(captions: false);
        var zombie = run.Place("Zombie1", -4f, 1f);
        var dog = run.Place("Dog2", 4f, 1f);
        run.AwaitGroan(zombie);
        run.Bark("Dog2");
        run.S.Step();
        Assert.True(dog.GetComponent<Deadlane.Engine.Audio.AudioSource>()!.IsPlaying, "the bark did not play");
        Assert.Empty(run.Shown());
        Assert.Equal(0, run.Board.Count);
    }

    [Fact]
    public void Captions_turned_off_in_the_middle_of_a_level_go_at_once()
    {
        using var run = new Run();
        run.Place("Dog2", 4f, 1f);
        run.Bark("Dog2");
        run.S.Step();
        Assert.Equal(new[] { "Dog barks >" }, run.Shown());
        run.S.Host.GameSettingsService.Captions = false;
        run.S.Step();
        Assert.Empty(run.Shown());
        run.Bark("Dog2");
        run.S.Step();
        Assert.Empty(run.Shown());
    }

    [Fact]
    public void A_groan_beyond_hearing_is_not_captioned()
    {
        using var run = new Run();
        run.AwaitGroan(run.Place("Zombie1", 0.5f, SoundCaptions.HearingDistance + 2f));
        Assert.Empty(run.Shown());
    }

    [Fact]
    public void At_most_three_stand_and_the_oldest_gives_way_to_the_newest_at_the_bottom()
    {
        using var run = new Run();
        run.Place("Dog2", -4f, 1f);
        run.Place("Dog1", 4f, 1f);
        var zombie = run.Place("Zombie1", 0.5f, -6f);
        run.AwaitGroan(zombie);
        run.Bark("Dog2");
        run.S.Step();
        run.Bark("Dog1");
        run.S.Step();
        // The newest is the lowest row.
        Assert.Equal(new[] { "Dog barks >", "< Dog barks", "Zombie groans behind" }, run.Shown());
        run.Place("Dog3", 1f, 12f);
        run.Bark("Dog3");
        run.S.Step();
        Assert.Equal(new[] { "Dog barks ahead", "Dog barks >", "< Dog barks" }, run.Shown());
        Assert.Equal(SoundCaptions.MaxShown, run.Board.Count);
    }

    [Fact]
    public void The_same_sound_from_the_same_side_renews_its_line_instead_of_adding_one()
    {
        using var run = new Run();
        run.Place("Dog2", 4f, 1f);
        run.S.Step();
        run.Bark("Dog2");
        run.S.Seconds(1.5);
        run.Bark("Dog2");
        run.S.Seconds(1.5); // 3 s after the first bark, 1.5 s after the second
        Assert.Equal(new[] { "Dog barks >" }, run.Shown());
    }

    [Fact]
    public void A_bark_stays_two_seconds_and_then_goes()
    {
        using var run = new Run();
        run.Place("Dog2", 4f, 1f);
        run.S.Step();
        run.Bark("Dog2");
        run.S.Seconds(1.9);
        Assert.Equal(new[] { "Dog barks >" }, run.Shown());
        run.S.Seconds(0.2);
        Assert.Empty(run.Shown());
    }

    [Fact]
    public void A_groan_stays_while_its_zombie_is_in_hearing_and_goes_when_it_is_not()
    {
        using var run = new Run();
        var zombie = run.Place("Zombie1", -4f, 1f);
        run.AwaitGroan(zombie);
        run.S.Seconds(3.5); // past the two seconds, and before its next groan (4 to 9 s later)
        Assert.Equal(new[] { "< Zombie groans" }, run.Shown());
        zombie.Transform.Position = run.Character.Transform.Position + new Vector3(0f, 0f, SoundCaptions.HearingDistance + 10f);
        run.S.Step();
        Assert.Empty(run.Shown());
    }

    [Fact]
    public void A_groan_heard_and_left_behind_at_once_still_stays_two_seconds()
    {
        using var run = new Run();
        var zombie = run.Place("Zombie1", -4f, 1f);
        run.AwaitGroan(zombie);
        zombie.Transform.Position = run.Character.Transform.Position + new Vector3(0f, 0f, SoundCaptions.HearingDistance + 10f);
        run.S.Seconds(1.9);
        Assert.Equal(new[] { "Zombie groans ahead" }, run.Shown()); // its side follows it
        run.S.Seconds(0.2);
        Assert.Empty(run.Shown());
    }

    [Fact]
    public void The_side_follows_a_dog_that_moves_round_the_character()
    {
        using var run = new Run();
        var dog = run.Place("Dog2", 4f, 1f);
        run.S.Step();
        run.Bark("Dog2");
        run.S.Step();
        Assert.Equal(new[] { "Dog barks >" }, run.Shown());
        dog.Transform.Position = run.Character.Transform.Position + new Vector3(-4f, 0f, 1f);
        run.S.Step();
        Assert.Equal(new[] { "< Dog barks" }, run.Shown());
    }

    [Fact]
    public void In_the_unsteered_run_the_caged_dog_barking_at_the_character_is_captioned_on_its_right()
    {
        using var run = new Run();
        run.S.Seconds(0.5);
        run.S.Press("StartButton");
        var cage = run.Named("Dog1").Transform.Position;
        Assert.True(run.S.StepUntil(() => run.Shown().Exists(l => l.Contains("Dog barks", StringComparison.Ordinal)), 20),
            "no bark was captioned on the run past the caged dog");
        Assert.Contains("Dog barks >", run.Shown());
        Assert.InRange(run.Character.Transform.Position.Z, cage.Z - 8f, cage.Z + 4f);
    }
}
