using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Enemies;
using Deadlane.Game.Flow;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Inventory;

namespace Deadlane.Game.Tests.Player;

/// <summary>
/// The hurt cue and the fail screen's reason in the shipped Level1, before START: a zombie, a dog or a mine is
/// copied from its shipped template next to the standing character, as the game copies templates, and hurts it.
/// </summary>
[Collection("Static state")]
public class HurtCueTests
{
    private static readonly string[] Pointers = { "HurtLeft", "HurtRight", "HurtAhead", "HurtBehind" };

    private static SceneObject Character(LevelSession s) => s.Scene.FindWithTag("Player")!;

    private static HurtCue Cue(LevelSession s) => s.Find<HurtCue>("HurtCue");

    private static Image Picture(LevelSession s, string name) =>
        (s.Scene.FindByName(name, activeOnly: false) ?? throw new Xunit.Sdk.XunitException($"no '{name}'")).GetComponent<Image>()!;

    /// <summary>
    /// The biter from <paramref name="template"/>, <paramref name="metres"/> from the character toward
    /// <paramref name="offset"/> (x right, z ahead of the character) and facing it, held where it is put: a zombie
    /// that does not turn the character and a dog that does not run.
    /// </summary>
    private static SceneObject Biter(LevelSession s, string template, Vector2 offset, float metres)
    {
        var body = Character(s).Transform;
        Vector3 at = body.Position + metres * Vector3.Normalize(offset.X * body.Right + offset.Y * body.Forward);
        Vector3 toward = body.Position - at;
        float yaw = MathF.Atan2(toward.X, toward.Z) * 180f / MathF.PI;
        var biter = s.Host.Runtime.Instantiate(s.Host.Content.Templates.Get(template), at, MathX.Euler(0f, yaw, 0f));
        if (biter.GetComponent<Zombie>() is { } zombie) zombie.rotationSpeed = 0f;
        if (biter.GetComponent<RandomMovement>() is { } movement) movement.Enabled = false;
        return biter;
    }

    private static void Turn(LevelSession s, float yaw) => Character(s).Transform.Rotation = MathX.Euler(0f, yaw, 0f);

    private static void AssertShown(LevelSession s, string pointer)
    {
        Assert.True(Cue(s).Showing > 0f, "the cue is not showing");
        Assert.True(Picture(s, "HurtEdge").Enabled, "the jagged frame is off");
        foreach (var name in Pointers)
            Assert.True(Picture(s, name).Enabled == (name == pointer), $"{name} is {(Picture(s, name).Enabled ? "on" : "off")} for a biter at {pointer}");
    }

    [Theory]
    // The character faces down the lane: the sides are its own.
    [InlineData("Zombie", 0f, -1f, 0f, "HurtLeft")]
    [InlineData("Zombie", 0f, 1f, 0f, "HurtRight")]
    [InlineData("Zombie", 0f, 0f, -1f, "HurtBehind")]
    [InlineData("Dog", 0f, -1f, 0f, "HurtLeft")]
    [InlineData("Dog", 0f, 1f, 0f, "HurtRight")]
    [InlineData("Dog", 0f, 0f, -1f, "HurtBehind")]
    [InlineData("Dog", 0f, 0f, 1f, "HurtAhead")]
    // Turned a quarter to the right, the view turns with it: the lane's left is behind it.
    [InlineData("Zombie", 90f, -1f, 0f, "HurtLeft")]
    [InlineData("Dog", 90f, 0f, -1f, "HurtBehind")]
    public void A_bite_flashes_the_frame_and_points_to_the_side_the_biter_stands_on(string template, float yaw, float x, float z, string pointer)
    {
        using var s = new LevelSession("Level1");
        s.Seconds(0.2);
        Turn(s, yaw);
        s.Step();
        Assert.Equal(0f, Cue(s).Showing);
        Assert.All(Pointers.Append("HurtEdge"), name => Assert.False(Picture(s, name).Enabled, $"{name} shows before any hit"));

        Biter(s, template, new Vector2(x, z), template == "Dog" ? 1f : 0.9f);
        Assert.True(s.StepUntil(() => PlayerHealth.playerHealth < 3, 2), $"the {template} never bit");
        Assert.Equal(template == "Dog" ? HurtKind.Dog : HurtKind.Zombie, LastHurt.kind);
        AssertShown(s, pointer);
    }

    [Fact]
    public void The_cue_fades_and_goes_off_after_its_time_and_a_hit_with_no_known_biter_flashes_the_frame_alone()
    {
        using var s = new LevelSession("Level1");
        // Brought in past its first second: a dog that bites within it opens its jaws again at 1 s and bites twice.
        s.Seconds(0.2);
        var dog = Biter(s, "Dog", new Vector2(1f, 0f), 20f);
        s.Seconds(1.2);
        var body = Character(s).Transform;
        dog.Transform.Position = body.Position + body.Right;
        Assert.True(s.StepUntil(() => PlayerHealth.playerHealth < 3, 2), "the dog never bit");
        var cue = Cue(s);
        float full = Picture(s, "HurtRight").Color.W;
        s.Seconds(cue.duration - cue.fade / 2f);
        Assert.True(Picture(s, "HurtRight").Enabled);
        Assert.InRange(Picture(s, "HurtRight").Color.W, full * 0.2f, full * 0.8f);
        s.Seconds(cue.fade);
        Assert.Equal(0f, cue.Showing);
        Assert.All(Pointers.Append("HurtEdge"), name => Assert.False(Picture(s, name).Enabled, $"{name} still shows"));

        LastHurt.Clear();
        Character(s).GetComponent<PlayerHealth>()!.TakeDamage();
        Assert.True(Picture(s, "HurtEdge").Enabled, "no frame for a hit from nothing known");
        Assert.Null(cue.Side);
        Assert.All(Pointers, name => Assert.False(Picture(s, name).Enabled, $"{name} points at a biter no one named"));
    }

    [Theory]
    [InlineData("Zombie", "Bitten by a zombie")]
    [InlineData("Dog", "Bitten by a dog")]
    [InlineData("Mine", "Stepped on a mine")]
    public void The_fail_screen_says_what_ended_the_run(string template, string reason)
    {
        using var s = new LevelSession("Level1");
        s.Seconds(0.2);
        var failReason = s.Scene.FindByName("FailReason", activeOnly: false)!.GetComponent<Text>()!;
        Assert.Equal("", failReason.Value);
        // A mine bitten earlier by something else says only what killed.
        LastHurt.Set(template == "Mine" ? HurtKind.Zombie : HurtKind.Mine, Vector3.Zero);
        PlayerHealth.playerHealth = 1;
        if (template == "Mine")
            s.Host.Runtime.Instantiate(s.Host.Content.Templates.Get("Mine"), Character(s).Transform.Position, Quaternion.Identity);
        else
            Biter(s, template, new Vector2(0f, 1f), template == "Dog" ? 1f : 0.9f);
        Assert.True(s.StepUntil(() => PlayerHealth.playerDead, 2), $"the {template} did not kill");
        Assert.True(s.Find<GameStatuse>("Status").failCanv!.Enabled, "no fail screen");
        Assert.Equal(reason, failReason.Value);
    }
}
