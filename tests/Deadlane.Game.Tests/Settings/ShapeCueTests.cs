/*
 * Loads Level1, changes the two cue settings through the game settings service and reads the
 * sprites, meshes, materials and colours of the affected objects straight away. Most tests follow
 * one path: check the starting look, turn cues on, move the object to its other state, then turn
 * both cues off and expect the normal look for the state it is in now. Game state is set through
 * static fields such as GameBools and PlayerHealth, followed by the component's own update call.
 * The last test compares two whole runs to show that cues do not alter play.
 */
using System.Numerics;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.UI;
using Deadlane.Game.Art;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Headless;
using Deadlane.Game.Tests.Inventory;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Settings;

/// <summary>
/// The player's shape cues and colour-blind palette in the shipped Level1, changed mid-level as the settings screen
/// changes them: the crosshair, the grenade point, the speed track, the heart-rate line and the unlocked signal
/// show the change at once, in both of their states, and give back exactly the look they had when both are off.
/// </summary>
[Collection("Static state")]
public class ShapeCueTests
{
    /// <summary>
    /// The crosshair colours expected while the palette is off.
    /// </summary>
    private static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// The pair with both off is included on purpose: it checks that setting the values without
    /// changing them leaves the normal look.
    /// </summary>
    public static TheoryData<bool, bool> EveryCombination => new() { { false, false }, { true, false }, { false, true }, { true, true } };

    private static LevelSession Started()
    {
        var s = new LevelSession();
        s.Step(2);
        return s;
    }

    /// <summary>
    /// No step follows the two assignments here or in the callers, so what the tests read next must
    /// have been updated by the setters themselves.
    /// </summary>
    private static void Set(LevelSession s, bool shapes, bool palette)
    {
        s.Host.GameSettingsService.ShapeCues = shapes;
        s.Host.GameSettingsService.ColourBlindPalette = palette;
    }

    /// <summary>
    /// Colour depends only on the state and the palette. Shape cues never enter into it, and the
    /// tests check them through sprite and mesh names instead.
    /// </summary>
    private static Vector4 Expected(bool good, bool palette) => palette ? (good ? CuePalette.Good : CuePalette.Bad) : (good ? Green : Red);

    [Theory]
    [MemberData(nameof(EveryCombination))]
    public void The_crosshair_takes_the_cue_settings_at_once_for_the_dot_and_the_cross_in_both_states(bool shapes, bool palette)
    {
        using var s = Started();
        var crosshair = s.Find("HUD").GetComponent<CrosshairController>()!;
        var aim = crosshair.aim!;
        Assert.Equal(("Dot", Red), (aim.Sprite!.Name, aim.Color));

        Set(s, shapes, palette);
        // Nothing is held before the detector has spoken.
        Assert.Equal((shapes ? "DotLost" : "Dot", Expected(false, palette)), (aim.Sprite!.Name, aim.Color));

        crosshair.CrosshairColorGreen();
        Assert.Equal((shapes ? "DotFound" : "Dot", Expected(true, palette)), (aim.Sprite!.Name, aim.Color));

        // The flag alone is not enough; CrosshairManager is called to take it up. The dot becomes
        // the cross, and the found state from the call before it must carry over.
        GameBools.pistolActive = true;
        crosshair.CrosshairManager();
        Assert.Equal((shapes ? "CrosshairFound" : "Crosshair", Expected(true, palette)), (aim.Sprite!.Name, aim.Color));

        crosshair.CrosshairColorRed();
        Assert.Equal((shapes ? "CrosshairLost" : "Crosshair", Expected(false, palette)), (aim.Sprite!.Name, aim.Color));

        // Turned off in the lost state with the pistol out, the crosshair must return to the plain
        // cross in red, not to the dot it started with.
        Set(s, false, false);
        Assert.Equal(("Crosshair", Red), (aim.Sprite!.Name, aim.Color));
    }

    [Fact]
    public void The_palette_turned_off_before_the_detector_speaks_gives_the_crosshair_back_the_levels_colour()
    {
        using var s = Started();
        var aim = s.Find("HUD").GetComponent<CrosshairController>()!.aim!;
        // Read before any cue is set, since this is the colour that has to come back.
        var authored = aim.Color;
        Set(s, true, true);
        // Without this check the test would pass even if the palette had never touched the
        // crosshair.
        Assert.NotEqual(authored, aim.Color);
        Set(s, false, false);
        Assert.Equal(("Dot", authored), (aim.Sprite!.Name, aim.Color));
    }

    [Theory]
    [MemberData(nameof(EveryCombination))]
    public void A_grenade_point_shows_its_mark_and_colours_at_once_armed_and_disarmed(bool shapes, bool palette)
    {
        using var s = Started();
        var point = s.Find("GrenadePoint1").GetComponent<GranadePoint>()!;
        var cue = point.cue!;
        // The trigger follows only the armed state, and the mark is visible only with shape cues.
        // The mark's mesh is checked just when it is shown: a target when armed, a cross when not.
        void Expect(bool armed, bool shown, Vector4 colour)
        {
            Assert.All(point.mat, m => Assert.Equal(colour, m.Material.Color));
            Assert.Equal(armed, point.trig!.Enabled);
            Assert.Equal(shown, cue.SceneObject.ActiveSelf);
            if (shown) Assert.Equal(armed ? CueMeshes.GrenadeTarget : CueMeshes.GrenadeCross, cue.Mesh!.Name);
        }
        Expect(armed: false, shown: false, GranadePoint.Disarmed);

        Set(s, shapes, palette);
        Expect(armed: false, shapes, palette ? CuePalette.Bad : GranadePoint.Disarmed);

        // The grenade has to be active before the point is asked to arm, and the cues are already
        // on, so this checks the change of state under cues.
        GameBools.grenadeActive = true;
        point.ActivateGranadePoint();
        Expect(armed: true, shapes, palette ? CuePalette.Good : GranadePoint.Armed);

        // The point stays armed here. Turning cues off must restore the armed colour, not the one
        // seen at the start.
        Set(s, false, false);
        Expect(armed: true, shown: false, GranadePoint.Armed);
    }

    [Theory]
    [MemberData(nameof(EveryCombination))]
    public void The_speed_track_shows_its_pattern_and_colours_at_once_open_and_closed(bool shapes, bool palette)
    {
        using var s = Started();
        var track = s.Find("SpeedTrack").GetComponent<SpeedTrack>()!;
        var strip = track.strip!;
        // With shape cues the strip swaps its whole mesh, bars when closed and chevrons when open;
        // the palette changes just the material's colour.
        void Expect(string mesh, Vector4 colour) => Assert.Equal((mesh, colour), (strip.Mesh!.Name, track.mat!.Material.Color));
        Expect(LevelMeshes.SpeedStrip, SpeedTrack.Closed);

        Set(s, shapes, palette);
        Expect(shapes ? CueMeshes.SpeedStripBars : LevelMeshes.SpeedStrip, palette ? CuePalette.Bad : SpeedTrack.Closed);

        // The shield flag is set first because Track reads the state to open the strip. The
        // trigger must open under all four combinations.
        GameBools.shieldActive = true;
        track.Track();
        Assert.True(track.trig!.Enabled);
        Expect(shapes ? CueMeshes.SpeedStripChevrons : LevelMeshes.SpeedStrip, palette ? CuePalette.Good : SpeedTrack.Open);

        Set(s, false, false);
        Expect(LevelMeshes.SpeedStrip, SpeedTrack.Open);
    }

    /// <summary>
    /// Trace and colour vary separately. Health 2 is yellow in all its rows but gets its own trace
    /// only with shape cues, while the palette turns green to blue and red to orange and leaves
    /// yellow alone.
    /// </summary>
    [Theory]
    // Full health and 2 share a trace unless shape cues are on; 1 and 0 have traces of their own either way.
    [InlineData(3, false, false, "HeartRateGreen", "green")]
    [InlineData(2, false, false, "HeartRateGreen", "yellow")]
    [InlineData(1, false, false, "HeartRateRed", "red")]
    [InlineData(0, false, false, "HeartRateFlat", "red")]
    [InlineData(3, true, false, "HeartRateGreen", "green")]
    [InlineData(2, true, false, "HeartRateYellow", "yellow")]
    [InlineData(1, true, false, "HeartRateRed", "red")]
    [InlineData(3, false, true, "HeartRateGreen", "blue")]
    [InlineData(2, false, true, "HeartRateGreen", "yellow")]
    [InlineData(1, false, true, "HeartRateRed", "orange")]
    [InlineData(0, true, true, "HeartRateFlat", "orange")]
    [InlineData(2, true, true, "HeartRateYellow", "yellow")]
    public void The_heart_rate_line_redraws_at_once_in_the_trace_and_colour_the_settings_ask_for(int health, bool shapes, bool palette, string trace, string colour)
    {
        using var s = Started();
        var line = s.Find("HeartRate").GetComponent<HeartRateLine>()!;
        // Health is static and is set directly, so HeartRate is called to draw the line for it
        // before the cues change.
        PlayerHealth.playerHealth = health;
        line.HeartRate();
        // The look with both cues off, kept so that the end of the test can compare against it by
        // texture name and colour.
        var before = line.image!.Material!;

        Set(s, shapes, palette);
        var material = line.image!.Material!;
        // The last arm stands for "orange", so a misspelt colour in the data would also be taken
        // as the bad palette colour.
        var expected = colour switch
        {
            "green" => HeartRateLine.Green, "yellow" => HeartRateLine.Yellow, "red" => HeartRateLine.Red,
            "blue" => CuePalette.Good, _ => CuePalette.Bad,
        };
        Assert.Equal((trace, expected), (material.MainTexture!.Name, material.Color));

        Set(s, false, false);
        Assert.Equal((before.MainTexture!.Name, before.Color), (line.image.Material!.MainTexture!.Name, line.image.Material.Color));
    }

    [Fact]
    public void The_unlocked_signal_turns_blue_with_the_palette_and_back_and_keeps_its_tick_either_way()
    {
        using var s = Started();
        var signal = s.Find<Image>("NewItemSignal");
        Assert.Equal("GreenSignal", signal.Sprite!.Name);
        s.Host.GameSettingsService.ShapeCues = true;
        // Shape cues alone leave this picture as it is; only the palette swaps it.
        Assert.Equal("GreenSignal", signal.Sprite!.Name);
        s.Host.GameSettingsService.ColourBlindPalette = true;
        Assert.Equal("BlueSignal", signal.Sprite!.Name);
        // The blue picture must have the same shapes as the green one, which is what keeps the
        // tick, and differ in colour.
        Assert.Equal(Pictures.Find("GreenSignal")!.Shapes, signal.Sprite.Picture.Shapes);
        Assert.Equal(Pictures.SignalBlue, signal.Sprite.Picture.Color);
        // Shape cues are still on here, so the green picture returns because of the palette alone.
        s.Host.GameSettingsService.ColourBlindPalette = false;
        Assert.Equal("GreenSignal", signal.Sprite!.Name);
    }

    [Fact]
    public void The_cues_change_only_the_look_so_a_run_with_both_on_gives_the_same_trace_and_summary()
    {
        // Both runs get the same seed and the same scripted press, which leaves the cue settings
        // as the only difference between them.
        string[] args = ["--scene", "Level1", "--seconds", "8", "--seed", "3", "--input", HeadlessRun.TempFile("""[{"at": 0.5, "press": "StartButton"}]""")];
        var plain = FreshRun(new GameSettings(), args);
        var cued = FreshRun(new GameSettings { Game = new() { ShapeCues = true, ColourBlindPalette = true } }, args);
        Assert.Equal(0, plain.ExitCode);
        Assert.Equal(0, cued.ExitCode);
        // Two empty traces would be equal and prove nothing.
        Assert.NotEmpty(plain.Trace);
        Assert.Equal(plain.Trace, cued.Trace);
        // The summary names the settings the run ended with; everything else in it is the same.
        Assert.Contains("\"shapeCues\":true,\"colourBlindPalette\":true", cued.Summary);
        // The two cue values are turned back to false in the text, so any other difference in the
        // summary still fails.
        Assert.Equal(plain.Summary, cued.Summary.Replace("\"shapeCues\":true,\"colourBlindPalette\":true", "\"shapeCues\":false,\"colourBlindPalette\":false"));
    }

    /// <summary>A run in this process that starts from the game's static state as a new process would have it.</summary>
    private static HeadlessRun.Result FreshRun(GameSettings settings, string[] args)
    {
        // The game keeps state in static fields, so what the first run leaves behind would change
        // the second unless it is cleared before each one.
        Play.PlayWorld.ResetSharedState();
        InventoryWorld.ResetInventoryState();
        return HeadlessRun.Run(settings, null, args);
    }
}
