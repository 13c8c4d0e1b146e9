using System.Numerics;
using Deadlane.Engine.Navigation;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Enemies;
using Deadlane.Game.Flow.Difficulty;
using Deadlane.Game.Flow.Settings;
using Deadlane.Game.Inventory;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Headless;
using Deadlane.Game.Tests.Play;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Flow;

/// <summary>
/// Each difficulty level in the shipped levels: what it sets on the scene's components at load (the dogs' and walkers'
/// speeds, the zombies' holds, the character's health and the heart-rate line's picture for it), Normal leaving every
/// value as the level file has it, and the aim helper steering toward an enemy ahead at the levels that have one only.
/// </summary>
[Collection("Static state")]
public sealed class DifficultyLevelTests
{
    private sealed class Session : IDisposable
    {
        public Session(DifficultyLevel level, string scene = "Level1")
        {
            PlayWorld.ResetSharedState();
            Host = GameHost.Create(new HostSettings
            {
                AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), Seed = 3,
                Game = new GameSettingValues { Difficulty = level },
            });
            Assert.True(Host.Runtime.Scenes.LoadNow(scene), Host.Runtime.Scenes.LastError);
        }

        public GameHost Host { get; }
        public Scene Scene => Host.Runtime.Scenes.ActiveScene!;

        public List<T> All<T>() where T : Component
        {
            var found = new List<T>();
            foreach (var obj in Scene.Objects)
                if (obj.GetComponent<T>() is { } c) found.Add(c);
            return found;
        }

        public SceneObject Named(string name) => Scene.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Host.Runtime.Step(GameHost.HeadlessFrame);
        }

        public void Start()
        {
            Step(30);
            Assert.True(Host.Ui.Click(Named("StartButton")), "START cannot be pressed");
            Step(30);
        }

        public void Dispose()
        {
            Host.Dispose();
            PlayWorld.ResetSharedState();
        }
    }

    // Level1 as its file and templates have it: zombies hold 0.4 s turning and 1.1 s after, walkers and the free dog run
    // at 5 and walk at their agent's speed, the character has 3 points.
    [Theory]
    [InlineData(DifficultyLevel.Normal, 1f, 1f, 3, "HeartRateGreen")]
    [InlineData(DifficultyLevel.Gentle, 0.75f, 0.75f, 4, "HeartRateSteady")]
    [InlineData(DifficultyLevel.Story, 0.5f, 0.5f, 5, "HeartRateCalm")]
    public void Each_level_sets_the_speeds_the_holds_and_the_health_at_load_and_the_heart_line_shows_full_health(
        DifficultyLevel level, float speed, float hold, int health, string picture)
    {
        var normal = new Session(DifficultyLevel.Normal);
        var authoredMovers = normal.All<RandomMovement>().Select(m => (m.SceneObject.Name, m.chaseSpeed, m.GetComponent<NavMeshAgent>()?.Speed)).ToList();
        var authoredZombies = normal.All<Zombie>().Select(z => (z.SceneObject.Name, z.pauseRot, z.pauseAfterAtc)).ToList();
        normal.Dispose();

        using var s = new Session(level);
        s.Step();
        var movers = s.All<RandomMovement>().Select(m => (m.SceneObject.Name, m.chaseSpeed, m.GetComponent<NavMeshAgent>()?.Speed)).ToList();
        var zombies = s.All<Zombie>().Select(z => (z.SceneObject.Name, z.pauseRot, z.pauseAfterAtc)).ToList();
        Assert.Contains(authoredMovers, m => m.Speed > 0f); // the level has enemies that walk, so the speeds are seen
        Assert.Equal(authoredMovers.Select(m => (m.Name, m.chaseSpeed * speed, m.Speed * speed)), movers);
        Assert.Equal(authoredZombies.Select(z => (z.Name, z.pauseRot * hold, z.pauseAfterAtc * hold)), zombies);
        if (level == DifficultyLevel.Normal)
        {
            Assert.All(movers, m => Assert.Equal(5f, m.chaseSpeed));
            Assert.All(zombies, z => Assert.Equal((0.4f, 1.1f), (z.pauseRot, z.pauseAfterAtc)));
        }

        var player = s.Scene.FindObjectsOfType<PlayerHealth>().Single();
        Assert.Equal((health, health), (player.maxHealth, PlayerHealth.playerHealth));
        var line = s.Scene.FindObjectsOfType<HeartRateLine>().Single();
        Assert.Equal((picture, HeartRateLine.Green), (line.image!.Material!.MainTexture!.Name, line.image.Material.Color));
    }

    [Theory]
    [InlineData(5, "HeartRateCalm", "green")]
    [InlineData(4, "HeartRateSteady", "green")]
    [InlineData(3, "HeartRateGreen", "green")]
    [InlineData(2, "HeartRateGreen", "yellow")]
    [InlineData(1, "HeartRateRed", "red")]
    [InlineData(0, "HeartRateFlat", "red")]
    public void At_story_each_bite_steps_the_heart_line_down_through_a_picture_of_its_own_for_the_extra_points(int health, string picture, string colour)
    {
        using var s = new Session(DifficultyLevel.Story);
        s.Step();
        var hp = s.Scene.FindObjectsOfType<PlayerHealth>().Single();
        var line = s.Scene.FindObjectsOfType<HeartRateLine>().Single();
        while (PlayerHealth.playerHealth > health) hp.TakeDamage();
        var expected = colour switch { "green" => HeartRateLine.Green, "yellow" => HeartRateLine.Yellow, _ => HeartRateLine.Red };
        Assert.Equal((health, picture, expected), (PlayerHealth.playerHealth, line.image!.Material!.MainTexture!.Name, line.image.Material.Color));
        // Five bites end the run at story, not three.
        Assert.Equal(health == 0, PlayerHealth.playerDead);
    }

    [Fact]
    public void The_extra_points_pictures_differ_from_every_other_trace_of_the_line()
    {
        using var s = new Session(DifficultyLevel.Story);
        var line = s.Scene.FindObjectsOfType<HeartRateLine>().Single();
        var names = line.line.Concat(line.extraLine).Append(line.cueLine!).Select(t => t.Name).ToList();
        Assert.Equal(new[] { "HeartRateSteady", "HeartRateCalm" }, line.extraLine.Select(t => t.Name));
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    /// <summary>
    /// Level1 at <paramref name="level"/>: START, the run to just past the crate at z 20 kept on the lane's middle, then
    /// the character put to the left of the first zombie's line (Zombie1, at x 0.2 and z 28; no crate between) and 24
    /// frames more. What moved it sideways, the largest sideways Move it got, and the last frame's push and Move.
    /// </summary>
    private static (float Moved, float MostMove, float Push, float Move, bool Joystick) Drift(DifficultyLevel level, bool helps)
    {
        using var s = new Session(level);
        s.Start();
        var character = s.Scene.FindObjectsOfType<PlayerMove>().Single();
        Assert.True(character.IsMoving, "the run did not start");
        Assert.Equal(helps, character.GetComponent<AimHelper>() is not null);
        var zombie = s.Named("Zombie1").Transform.Position;
        for (int f = 0; character.Transform.Position.Z < 22f; f++)
        {
            Assert.True(f < 600, "the run never came near the first zombie");
            character.Transform.Position = character.Transform.Position with { X = 0f };
            s.Step();
        }
        var at = character.Transform.Position;
        Assert.True(zombie.Z - at.Z is > 4f and < 7f, $"the character is at z {at.Z}, not just before the first zombie");
        character.Transform.Position = new Vector3(-1.2f, at.Y, at.Z);
        var helper = character.GetComponent<AimHelper>();
        float most = 0f, push = 0f;
        for (int f = 0; f < 24; f++)
        {
            push = helper?.Push ?? 0f;
            s.Step();
            most = MathF.Max(most, MathF.Abs(PlayerMove.move.X));
        }
        return (character.Transform.Position.X + 1.2f, most, push, PlayerMove.move.X, s.Host.Input.Devices.HasJoystick);
    }

    [Theory]
    [InlineData(DifficultyLevel.Gentle)]
    [InlineData(DifficultyLevel.Story)]
    public void The_aim_helper_steers_toward_the_enemy_ahead_through_the_move_action_at_the_gentler_levels(DifficultyLevel level)
    {
        var unhelped = Drift(DifficultyLevel.Normal, helps: false);
        var helped = Drift(level, helps: true);
        float strength = DifficultyTuning.Of(level).AimHelp;
        Assert.True(helped.Push > 0f && helped.Push <= strength, $"the helper pushes {helped.Push}");
        // The push reaches the character through the Move action in the next frame, as a device's reading does.
        Assert.Equal(helped.Push, helped.Move, 5);
        Assert.True(helped.Moved - unhelped.Moved > 0.15f, $"the character moved {helped.Moved} toward the zombie's line, {unhelped.Moved} without the helper");
        Assert.True(helped.Joystick);
    }

    [Fact]
    public void At_normal_there_is_no_aim_helper_and_nothing_reaches_the_move_action_or_the_joystick()
    {
        var normal = Drift(DifficultyLevel.Normal, helps: false);
        Assert.Equal((0f, false), (normal.MostMove, normal.Joystick));
    }

    [Fact]
    public void The_aim_helper_leaves_a_caged_dog_beside_the_lane_alone_and_lets_go_at_a_checkpoint()
    {
        using var s = new Session(DifficultyLevel.Story);
        s.Start();
        var character = s.Scene.FindObjectsOfType<PlayerMove>().Single();
        var helper = character.GetComponent<AimHelper>()!;
        // Past the last zombie before the caged dog (x 4.3, z 39, outside the lane): nothing in the lane to line up with.
        var at = character.Transform.Position;
        foreach (var name in new[] { "Zombie1", "Zombie2", "Zombie3", "Zombie4" })
            s.Named(name).GetComponent<EnemyDeathManager>()!.enemyDeath = true;
        character.Transform.Position = new Vector3(0f, at.Y, 34.5f);
        s.Step(3);
        Assert.Equal(0f, helper.Push);

        character.Stop();
        s.Named("Zombie2").GetComponent<EnemyDeathManager>()!.enemyDeath = false;
        character.Transform.Position = new Vector3(-2f, at.Y, 36f);
        s.Step(3);
        Assert.Equal(0f, helper.Push); // a character that does not run is not steered (screens never see the push)
        Assert.Equal(Vector2.Zero, s.Host.Input.Devices.JoystickStick);
    }

    [Fact]
    public void A_level_chosen_mid_scene_applies_at_the_next_load_and_normal_again_gives_back_the_files_values()
    {
        using var s = new Session(DifficultyLevel.Normal);
        s.Host.GameSettingsService.Difficulty = DifficultyLevel.Story;
        Assert.Equal(3, s.Scene.FindObjectsOfType<PlayerHealth>().Single().maxHealth);
        Assert.True(s.Host.Runtime.Scenes.LoadNow("Level1"));
        Assert.Equal(5, s.Scene.FindObjectsOfType<PlayerHealth>().Single().maxHealth);
        s.Host.GameSettingsService.Difficulty = DifficultyLevel.Normal;
        Assert.True(s.Host.Runtime.Scenes.LoadNow("Level1"));
        Assert.Equal(3, s.Scene.FindObjectsOfType<PlayerHealth>().Single().maxHealth);
        Assert.All(s.Scene.FindObjectsOfType<Zombie>(), z => Assert.Equal(1.1f, z.pauseAfterAtc));
        Assert.Empty(s.Scene.FindObjectsOfType<AimHelper>());
    }
}
