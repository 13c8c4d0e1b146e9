using System.Numerics;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Input;
using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Audio;
using Deadlane.Game.Core;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Inventory;

namespace Deadlane.Game.Tests.Player;

/// <summary>
/// The bump cue in the shipped Level2: the thud and the prompt to steer round when the character runs into an
/// obstacle. Most cases put their own crate-sized obstacle volume on the lane ahead of the character, so they do not
/// hang on where the level's crates and barrels stand or how big their volumes are; one runs into the level's own
/// barrel the way a player does.
/// </summary>
[Collection("Static state")]
public class BumpCueTests
{
    private static readonly string[] Graphics = { "BumpPlate", "BumpArrows", "BumpLabel" };

    public enum Ending { SteerLeft, SteerRight, Death, Checkpoint }

    /// <summary>A shipped level, with the thuds counted frame by frame as the headless backend starts them.</summary>
    private sealed class Run : IDisposable
    {
        private readonly Dictionary<int, int> lastPlays = new();
        public readonly LevelSession S = new("Level2");

        private bool wasBlocked;

        public int Bumps { get; private set; }
        /// <summary>Times the character came to stand blocked by an obstacle, as seen at the end of each frame.</summary>
        public int Stops { get; private set; }
        public SceneObject Character => S.Scene.FindWithTag(GameTags.Player)!;
        public PlayerMove Move => Character.GetComponent<PlayerMove>()!;
        public BumpCue Cue => S.Find<BumpCue>("BumpCue");
        private HeadlessAudioBackend Backend => (HeadlessAudioBackend)S.Host.Audio.Backend;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                S.Step();
                // A thud is new when its slot was not sounding it a frame ago or was started again since.
                var now = Backend.Sounding.Where(v => v.Clip.Name == SoundBank.Bump).ToDictionary(v => v.Slot, v => v.Plays);
                foreach (var (slot, plays) in now)
                    Bumps += lastPlays.TryGetValue(slot, out int before) ? Math.Max(0, plays - before) : plays;
                lastPlays.Clear();
                foreach (var (slot, plays) in now) lastPlays[slot] = plays;
                if (Move.BlockedByObstacle && !wasBlocked) Stops++;
                wasBlocked = Move.BlockedByObstacle;
            }
        }

        public void Seconds(double seconds) => Step((int)Math.Round(seconds * 60));

        public bool StepUntil(Func<bool> done, double seconds)
        {
            for (int f = 0; f < seconds * 60; f++)
            {
                Step();
                if (done()) return true;
            }
            return false;
        }

        public void Hold(Key key, bool down) => S.Host.Input.Devices.SetKey(key, down);

        /// <summary>
        /// Holds <paramref name="key"/> until the character has run a metre past <paramref name="obstacle"/>. A swinging
        /// arm can touch the obstacle again just after the body leaves it, stopping the character anew, as a player
        /// who lets go too soon finds; holding on steers it clear.
        /// </summary>
        public void SteerPast(Key key, SceneObject obstacle)
        {
            Hold(key, true);
            float beyond = obstacle.Transform.Position.Z + 1f;
            Assert.True(StepUntil(() => Character.Transform.Position.Z > beyond, 4), $"steering with {key} never took the character past {obstacle.Name}");
            Hold(key, false);
        }

        public void Start()
        {
            Seconds(0.5);
            S.Press("StartButton");
        }

        /// <summary>A crate-sized "Obstacle" volume on the lane, <paramref name="ahead"/> metres in front of the character.</summary>
        public SceneObject Obstacle(float ahead, float x = 0f)
        {
            var at = Character.Transform.Position;
            var crate = new SceneObject("TestCrate") { Tag = GameTags.Obstacle, Layer = GameLayers.Obstacle };
            crate.Transform.Position = new Vector3(x, 0f, at.Z + ahead);
            S.Scene.Add(crate);
            var box = crate.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.5f, 0f);
            box.Size = new Vector3(0.9f, 1f, 0.9f);
            box.IsTrigger = true;
            return crate;
        }

        public void AssertCue(bool shown, string when)
        {
            Assert.True(Cue.Showing == shown, $"the cue {(Cue.Showing ? "shows" : "is off")} {when}");
            foreach (var name in Graphics)
            {
                var graphic = S.Scene.FindByName(name, activeOnly: false)!.GetComponent<Graphic>()!;
                Assert.True(graphic.Enabled == shown, $"{name} is {(graphic.Enabled ? "on" : "off")} {when}");
            }
        }

        public void Dispose() => S.Dispose();
    }

    [Theory]
    [InlineData(Ending.SteerLeft)]
    [InlineData(Ending.SteerRight)]
    [InlineData(Ending.Death)]
    [InlineData(Ending.Checkpoint)]
    public void Running_into_an_obstacle_thuds_once_and_shows_the_prompt_until_the_stop_ends(Ending ending)
    {
        using var r = new Run();
        r.Start();
        r.Seconds(0.3);
        r.AssertCue(false, "while running");
        Assert.Equal(0, r.Bumps);

        var crate = r.Obstacle(ahead: 2.5f);
        Assert.True(r.StepUntil(() => !r.Move.IsMoving, 2), "the character never stopped at the obstacle");
        r.Step();
        Assert.True(r.Move.BlockedByObstacle);
        r.AssertCue(true, "against the obstacle");
        Assert.Equal(1, r.Bumps);

        // Standing there a while neither thuds again nor lets the prompt go.
        r.Seconds(1.5);
        Assert.False(r.Move.IsMoving);
        r.AssertCue(true, "still against the obstacle");
        Assert.Equal(1, r.Bumps);

        switch (ending)
        {
            case Ending.SteerLeft or Ending.SteerRight:
                r.Hold(ending == Ending.SteerLeft ? Key.LeftArrow : Key.RightArrow, true);
                Assert.True(r.StepUntil(() => r.Move.IsMoving, 1.5), "steering never freed the character");
                r.AssertCue(false, "the moment it runs again");
                r.SteerPast(ending == Ending.SteerLeft ? Key.LeftArrow : Key.RightArrow, crate);
                break;
            case Ending.Death:
                PlayerHealth.playerHealth = 1;
                r.Character.GetComponent<PlayerHealth>()!.TakeDamage();
                Assert.True(PlayerHealth.playerDead);
                break;
            case Ending.Checkpoint:
                r.Move.Stop();
                break;
        }
        r.Step();
        Assert.False(r.Move.BlockedByObstacle);
        r.AssertCue(false, $"after {ending}");
        r.Seconds(0.5);
        r.AssertCue(false, $"half a second after {ending}");
        Assert.Equal(r.Stops, r.Bumps);
        if (ending is Ending.Death or Ending.Checkpoint) Assert.Equal(1, r.Bumps);
    }

    [Fact]
    public void Each_stop_thuds_once_and_an_obstacle_touched_before_START_neither_thuds_nor_prompts()
    {
        using var r = new Run();
        r.Seconds(0.5);
        // Standing in an obstacle before the run begins: the character is not running into anything.
        var under = r.Obstacle(ahead: 0f);
        r.Seconds(0.5);
        Assert.False(r.Move.BlockedByObstacle);
        r.AssertCue(false, "before START");
        Assert.Equal(0, r.Bumps);
        under.SetActive(false);
        r.Step();

        r.S.Press("StartButton");
        for (int stop = 1; stop <= 2; stop++)
        {
            int before = r.Bumps;
            var crate = r.Obstacle(ahead: 2.5f);
            Assert.True(r.StepUntil(() => r.Move.BlockedByObstacle, 2), $"stop {stop} never came");
            r.Step();
            r.AssertCue(true, $"at stop {stop}");
            Assert.Equal(before + 1, r.Bumps);
            r.Seconds(0.5);
            Assert.Equal(before + 1, r.Bumps);
            r.SteerPast(Key.RightArrow, crate);
            r.Step();
            r.AssertCue(false, $"after stop {stop}");
            // Back to the lane's middle, where the next obstacle stands.
            r.Hold(Key.LeftArrow, true);
            Assert.True(r.StepUntil(() => r.Character.Transform.Position.X <= 0f, 1.5), "the character never steered back");
            r.Hold(Key.LeftArrow, false);
        }
        Assert.True(r.Bumps >= 2);
        Assert.Equal(r.Stops, r.Bumps);
    }

    [Fact]
    public void Held_left_after_START_the_character_stops_at_the_first_barrel_with_the_prompt_and_one_thud()
    {
        using var r = new Run();
        r.Start();
        r.Hold(Key.LeftArrow, true);
        r.Seconds(1.2);
        r.Hold(Key.LeftArrow, false);
        Assert.True(r.StepUntil(() => r.Move.BlockedByObstacle, 5), "the character never stopped against the barrel");
        var barrel = r.S.Scene.FindByName("Barrel0")!.Transform.Position;
        var at = r.Character.Transform.Position;
        Assert.InRange(at.Z, barrel.Z - 1.5f, barrel.Z);
        Assert.True(at.X < -1f, $"the character stopped at x {at.X}, not by the barrel on the left");
        r.Step();
        r.AssertCue(true, "against the barrel");
        Assert.Equal(1, r.Bumps);
        // The prompt sits at the bottom of the screen, centred under the character, inside the screen.
        var screen = r.S.Host.Ui.ScreenSize;
        var prompt = r.S.Find("BumpCue").GetComponent<UiRect>()!.ScreenRect;
        Assert.InRange(prompt.X + prompt.Width / 2f, screen.X * 0.45f, screen.X * 0.55f);
        Assert.InRange(prompt.Y, screen.Y * 0.7f, screen.Y - prompt.Height);

        r.SteerPast(Key.RightArrow, r.S.Scene.FindByName("Barrel0")!);
        r.Step();
        r.AssertCue(false, "past the barrel");
        Assert.Equal(r.Stops, r.Bumps);
    }
}
