/*
 * Runs the headless program on Level1 with a timed input script and reads from its JSON summary
 * whether the player is moving at the end, which tells whether START was pressed. The theory
 * covers the default controls and the pause menu lying over START, the fact a rebound key. Shared
 * static state is reset at the beginning of each test.
 */
using System.Text.Json;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Flow;

/// <summary>START pressed from the keyboard or a gamepad, as a click presses it, and never through what covers it.</summary>
[Collection("Static state")]
public sealed class PressOnActionTests
{
    [Theory]
    [InlineData("""{"at": 0.5, "key": "Enter"}""", true)]
    [InlineData("""{"at": 0.5, "holdButton": "South"}, {"at": 0.6, "releaseButton": "South"}""", true)]
    [InlineData("""{"at": 0.5, "button": "South"}""", true)]
    [InlineData("""{"at": 0.5, "button": "North"}""", false)]
    [InlineData("""{"at": 0.5, "key": "Space"}""", false)]
    // The pause menu covers START: Enter there presses nothing, and after the resume it starts the run.
    [InlineData("""{"at": 0.3, "key": "Escape"}, {"at": 0.5, "key": "Enter"}""", false)]
    [InlineData("""{"at": 0.3, "key": "Escape"}, {"at": 0.5, "key": "Enter"}, {"at": 0.7, "key": "Escape"}, {"at": 0.9, "key": "Enter"}""", true)]
    public void Enter_or_the_gamepads_south_button_presses_start_when_a_click_could(string actions, bool running)
    {
        Play.PlayWorld.ResetSharedState();
        // The inline data holds bare script entries, which become a JSON array here. The latest
        // entry is at 0.9 s, so the 1.5 s run leaves time for the press to take effect.
        string script = HeadlessRun.TempFile($"[{actions}]");
        var result = HeadlessRun.Run(new GameSettings(), null, "--scene", "Level1", "--seconds", "1.5", "--input", script);
        Assert.True(result.ExitCode == 0, result.Stderr);
        using var summary = JsonDocument.Parse(result.Summary);
        Assert.Equal(running, summary.RootElement.GetProperty("player").GetProperty("moving").GetBoolean());
    }

    [Fact]
    public void Start_follows_the_key_the_player_gave_it()
    {
        Play.PlayWorld.ResetSharedState();
        var enter = Guid.Parse("c3e8a1d4-6b2f-4f7e-a95c-0d1b2e3f4a57");
        // Bindings maps an action's id to a control path, here moving the action from Enter to the
        // space bar.
        var settings = new GameSettings { Player = new() { Bindings = new Dictionary<Guid, string> { [enter] = "<Keyboard>/space" } } };
        string script = HeadlessRun.TempFile("""[{"at": 0.5, "key": "Enter"}, {"at": 1.0, "key": "Space"}]""");
        // Each call plays the same script from the start and differs only in where it stops.
        JsonElement After(double seconds)
        {
            var result = HeadlessRun.Run(settings, null, "--scene", "Level1", "--seconds", $"{seconds}", "--input", script);
            Assert.True(result.ExitCode == 0, result.Stderr);
            return JsonDocument.Parse(result.Summary).RootElement.GetProperty("player").Clone();
        }
        // At 0.9 s only Enter (0.5 s) has been pressed and must do nothing; by 1.5 s Space (1.0 s)
        // has started the run.
        Assert.False(After(0.9).GetProperty("moving").GetBoolean());
        Assert.True(After(1.5).GetProperty("moving").GetBoolean());
    }
}
