/*
 * Plays Level1 without a window and checks which controls pause it. The theory builds a GameHost,
 * may override the Escape binding of the Pause action, then presses and releases a control frame
 * by frame and reads PauseManager and the time scale. The scripted test goes through HeadlessRun
 * instead and reads the same effect from the trace and the summary. The theory resets the shared
 * play state on both sides, so no case starts from a pause left by another.
 */
using Deadlane.Engine.Input;
using Deadlane.Engine.Storage;
using Deadlane.Game.Flow;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Headless;
using Deadlane.Game.Tests.Play;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Flow;

/// <summary>The pause on the shipped Level1, through the input map's Pause action, as shipped and after a remap.</summary>
[Collection("Static state")]
public class PauseControlsTests
{
    [Theory]
    [InlineData(null, "Escape", true)]
    [InlineData(null, "Start", true)]
    [InlineData(null, "P", false)]
    [InlineData("<Keyboard>/p", "P", true)]
    [InlineData("<Keyboard>/p", "Escape", false)]
    [InlineData("<Keyboard>/p", "Start", true)]
    [InlineData("<Gamepad>/select", "Select", true)]
    public void The_pause_follows_the_pause_key_of_the_input_map(string? escapeMovedTo, string press, bool pauses)
    {
        PlayWorld.ResetSharedState();
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), Seed = 3 });
        try
        {
            Assert.True(host.Runtime.Scenes.LoadNow("Level1"), host.Runtime.Scenes.LastError);
            if (escapeMovedTo is not null)
            {
                using var map = new PlayerInput();
                // This second map only supplies the id of the Escape binding; the override itself
                // is set on the host's input under that id. The level is already loaded here, so
                // the remap has to reach a running scene.
                int index = map.FindBinding(new InputBinding { Path = "<Keyboard>/escape", Action = "Pause" }, out var pause);
                Assert.True(host.Input.Overrides.TrySet(pause!.Bindings[index].Id!.Value, escapeMovedTo, out var problem), problem);
            }
            Step(host, 5);
            var devices = host.Input.Devices;
            Hold(devices, press, true);
            Step(host, 1);
            // The release gets a frame of its own, so the press further down is a new change from
            // up to down.
            Hold(devices, press, false);
            Step(host, 1);

            var manager = host.Runtime.Scenes.ActiveScene!.FindObjectsOfType<PauseManager>().Single();
            Assert.Equal(pauses, manager.isPaused);
            Assert.Equal(pauses ? 0f : 1f, host.Runtime.Time.TimeScale);

            // The same control lets the game go again.
            Hold(devices, press, true);
            // In the cases that never paused, this press must again leave the game running.
            Step(host, 1);
            Assert.False(manager.isPaused);
        }
        finally
        {
            PlayWorld.ResetSharedState();
        }
    }

    [Fact]
    public void A_scripted_run_pauses_on_the_start_button_after_holding_the_D_pad()
    {
        string script = HeadlessRun.TempFile("""
            {"actions": [{"at": 0.5, "holdButton": "DpadLeft"}, {"at": 0.6, "releaseButton": "DpadLeft"},
                         {"at": 1.0, "holdButton": "Start"}, {"at": 1.2, "releaseButton": "Start"}], "seconds": 1.5}
            """);
        try
        {
            var run = HeadlessRun.Run(new InMemoryKeyValueStore(), "--scene", "Level1", "--input", script);
            Assert.True(run.ExitCode == 0, run.Stderr);
            // At 60 frames a second, 1.0 s is frame 60, so the canvas must be enabled in the very
            // frame that reaches the press.
            Assert.Contains("""{"frame":60,"t":1.000,"canvas":"PauseCanvas","enabled":true}""", run.Trace);
            Assert.Contains("\"PauseCanvas\"]", run.Summary);
        }
        finally
        {
            File.Delete(script);
        }
    }

    private static void Step(GameHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.Runtime.Step(GameHost.HeadlessFrame);
    }

    private static void Hold(InputDeviceState devices, string control, bool down)
    {
        // A name found in both enums counts as a key. A name in neither makes Enum.Parse throw, so
        // a misspelt control fails the case.
        if (Enum.TryParse<Key>(control, out var key)) devices.SetKey(key, down);
        else devices.SetButton(Enum.Parse<GamepadButton>(control), down);
    }
}
