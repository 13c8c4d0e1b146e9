/*
 * Drives the first-run guide through a `GuideLevel`, which loads Level1 in a real host and steps
 * it frame by frame. A test chooses which prompts count as seen through a bit mask, plays on with
 * `PlayUntil`, then reads the prompt's canvas, the time scale, the player's position and the saved
 * mask. `PlayUntil` presses Enter just while no prompt shows, so a prompt other than the awaited
 * one holds the run until the test dismisses it. Player health, the enemy detector's hit and
 * similar state are static, so these tests share one collection and `GuideLevel` resets the shared
 * state on creation and disposal.
 */
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Flow.Guide;
using Deadlane.Game.Player;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Flow;

/// <summary>
/// The first-run guide on the shipped Level1, played through the real engine with the guide on in the host: each
/// prompt at its moment with the game held still, dismissed by the pointer, Enter, Space or the south button without
/// pressing START beneath, kept in the settings so it shows once, and the setting that turns it off and on.
/// </summary>
[Collection("Static state")]
public sealed class FirstRunGuideTests
{
    /// <summary>
    /// The mask of seen prompts with one bit cleared, so a single prompt is left to come. With
    /// `AllShown` at 63 and Start's bit at 1, `AllBut(Start)` is 62.
    /// </summary>
    private static int AllBut(GuideMoment moment) => GuideMoments.AllShown & ~GuideMoments.Bit(moment);

    [Theory]
    [InlineData(GuideMoment.Start, "START")]
    [InlineData(GuideMoment.SupplyCase, "supply case")]
    [InlineData(GuideMoment.EnemyAhead, "enemy is ahead")]
    [InlineData(GuideMoment.Bite, "bitten")]
    [InlineData(GuideMoment.Checkpoint, "START to go on")]
    [InlineData(GuideMoment.GrenadePoint, "grenade point")]
    public void Each_prompt_shows_at_its_moment_and_holds_the_game_until_it_is_dismissed(GuideMoment moment, string says)
    {
        // Marking the other prompts as seen keeps them from stopping the run before the wanted
        // moment, since `PlayUntil` would not dismiss them.
        using var level = new GuideLevel(shown: AllBut(moment));
        Assert.True(level.PlayUntil(moment), $"no {moment} prompt in a minute of Level1");
        Assert.True(level.PromptShown);
        Assert.Contains(says, level.Message);
        Assert.Equal(0f, level.Host.Runtime.Time.TimeScale);

        // What makes it the moment, as the run stands when the prompt comes up.
        var scene = level.Scene;
        // Each case checks the state of the game that justifies its prompt, so a prompt raised too
        // early or too late fails even though its text is right.
        switch (moment)
        {
            case GuideMoment.Start:
                Assert.True(level.StartWaits);
                Assert.Equal(0f, level.PlayerZ, 2);
                break;
            case GuideMoment.SupplyCase:
                // The knife is already in the store when the prompt comes up, so the pickup has
                // been counted before the game is held.
                Assert.Equal(1, level.Store.GetInt(new GameDataKeys().knife));
                break;
            case GuideMoment.EnemyAhead:
                Assert.True(EnemyDetector.hit.Collider.CompareTag(GameTags.Enemy));
                Assert.True(EnemyDetector.hit.Transform.Position.Z > level.PlayerZ);
                break;
            case GuideMoment.Bite:
                // The bite has cost health but left the player alive; a prompt over a dead player
                // would fail here.
                Assert.InRange(PlayerHealth.playerHealth, 1, 2);
                Assert.False(PlayerHealth.playerDead);
                break;
            case GuideMoment.Checkpoint:
                Assert.True(scene.FindByName("CheckPointCanvas", activeOnly: false)!.GetComponent<Canvas>()!.Enabled);
                Assert.True(level.Store.HasKey(new GameDataKeys().Z));
                break;
            case GuideMoment.GrenadePoint:
                // The point must still lie ahead, and within the guide's own `grenadeWarning`
                // distance. Reading that field keeps the test valid when the distance is tuned.
                float ahead = scene.FindByName("GrenadePoint1")!.Transform.Position.Z - level.PlayerZ;
                Assert.InRange(ahead, 0.01f, level.Guide.grenadeWarning);
                break;
        }

        // The player reads as long as they like: nothing moves, and the prompt stays.
        float z = level.PlayerZ;
        // Position and health are taken before the wait and compared exactly afterwards, because a
        // time scale of 0 must stop both the run and any further bites. The 180 frames are three
        // seconds as `PlayUntil` counts them.
        int health = PlayerHealth.playerHealth;
        level.Step(180);
        Assert.True(level.PromptShown);
        Assert.Equal(z, level.PlayerZ);
        Assert.Equal(health, PlayerHealth.playerHealth);

        level.Press("Enter");
        Assert.False(level.PromptShown);
        Assert.Null(level.Guide.Showing);
        Assert.Equal(1f, level.Host.Runtime.Time.TimeScale);
        // The one cleared bit has joined the rest, which brings the mask back to full.
        Assert.Equal(GuideMoments.AllShown, level.Settings.GuideShown);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("South")]
    public void The_start_prompt_is_dismissed_by_the_pointer_or_a_key_and_the_same_press_never_starts_the_run(string how)
    {
        using var level = new GuideLevel();
        Assert.Equal(GuideMoment.Start, level.Guide.Showing);

        // Beneath the prompt START takes no click.
        level.Host.Ui.Click(level.Scene.FindByName("StartButton")!);
        // The click goes straight to the UI and its result is ignored, because `GuideLevel.Click`
        // would fail the test when the button refuses it. START still waiting is the proof that
        // nothing was pressed.
        level.Step(2);
        Assert.True(level.StartWaits);
        Assert.True(level.PromptShown);

        // `Click` steps one frame itself, so the extra step gives the pointer the same two frames
        // that `Press` takes for down and up.
        if (how == "pointer") { level.Click("GuideOkButton"); level.Step(1); }
        else level.Press(how);

        Assert.False(level.PromptShown);
        // Enter also works START, so a press that dismissed the prompt and was then read again
        // would set the run going.
        Assert.True(level.StartWaits);
        Assert.Equal(1f, level.Host.Runtime.Time.TimeScale);
        Assert.Equal(GuideMoments.Bit(GuideMoment.Start), level.Settings.GuideShown);
        // Half a second more catches a start that was merely delayed; the position is compared to
        // two decimals.
        level.Step(30);
        Assert.Equal(0f, level.PlayerZ, 2);

        // START works again the moment the prompt is gone.
        level.Press("Enter");
        Assert.False(level.StartWaits);
        level.Step(60);
        Assert.True(level.PlayerZ > 1f, $"the run has not set off: {level.PlayerZ}");
    }

    [Fact]
    public void Over_the_pause_menu_no_key_dismisses_the_prompt_and_resuming_leaves_the_game_held_for_it()
    {
        using var level = new GuideLevel();
        Assert.Equal(GuideMoment.Start, level.Guide.Showing);
        // Two things now hold the game, the prompt and the pause menu, and the keys belong to the
        // menu on top.
        level.Press("Escape");
        Assert.True(level.Scene.FindByName("PauseCanvas", activeOnly: false)!.GetComponent<Canvas>()!.Enabled);

        level.Press("Space");
        level.Press("Enter");
        Assert.True(level.PromptShown);

        level.Press("Escape");
        Assert.False(level.Scene.FindByName("PauseCanvas", activeOnly: false)!.GetComponent<Canvas>()!.Enabled);
        Assert.True(level.PromptShown);
        // Resuming must not simply set the time scale back to 1, as the prompt beneath still needs
        // the game stopped.
        Assert.Equal(0f, level.Host.Runtime.Time.TimeScale);

        level.Press("Space");
        Assert.False(level.PromptShown);
        Assert.Equal(1f, level.Host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_prompt_that_comes_while_another_shows_waits_for_it_and_each_shows_once()
    {
        // The supply case and the first enemy ahead come within a few frames of each other.
        using var level = new GuideLevel(shown: GuideMoments.AllShown & ~GuideMoments.Bit(GuideMoment.SupplyCase) & ~GuideMoments.Bit(GuideMoment.EnemyAhead));
        // Both bits are clear, so the run stops here first and the enemy prompt is still owed.
        Assert.True(level.PlayUntil(GuideMoment.SupplyCase));
        level.Press("Enter");
        // The short limit of two seconds shows that the second prompt was kept, not lost, while
        // the first one was up.
        Assert.True(level.PlayUntil(GuideMoment.EnemyAhead, seconds: 2));
        level.Press("Space");
        // Play goes on for three more seconds with Enter pressed now and then; a false result
        // means the dismissed prompt did not return.
        Assert.False(level.PlayUntil(GuideMoment.EnemyAhead, seconds: 3));
        Assert.False(level.PromptShown);
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(1.0f)]
    [InlineData(1.2f)]
    public void The_prompt_sits_at_the_top_of_the_screen_clear_of_the_lane_at_every_ui_scale(float scale)
    {
        using var level = new GuideLevel();
        level.Host.Settings.UiScale = scale;
        // The scale changes after the level has loaded, so a frame is stepped before the
        // rectangles are read.
        level.Step(1);
        var ui = level.Host.Ui;
        var screen = ui.ScreenSize;
        var plate = ui.ScreenRect(level.Scene.FindByName("GuidePlate")!);
        Assert.InRange(plate.X, 0f, screen.X);
        Assert.InRange(plate.Max.X, 0f, screen.X);
        // The plate's bottom edge needs no check against the screen, since the tighter limit of
        // 40% of the height covers it.
        Assert.InRange(plate.Y, 0f, screen.Y);
        // The lane ahead and the enemies on it are drawn about the middle of the screen.
        Assert.True(plate.Max.Y <= screen.Y * 0.4f, $"the plate reaches {plate.Max.Y} of {screen.Y}");
        foreach (string part in new[] { "GuideMessage", "GuideOkButton" })
        {
            var r = ui.ScreenRect(level.Scene.FindByName(part)!);
            Assert.True(r.X >= plate.X && r.Max.X <= plate.Max.X && r.Y >= plate.Y && r.Max.Y <= plate.Max.Y, $"{part} {r} leaves the plate {plate}");
        }
        // The font size is multiplied by the UI scale to judge it as drawn: at 0.8 the font must
        // be at least 30, at 1.2 a size of 20 is enough.
        int size = level.Scene.FindByName("GuideMessage")!.GetComponent<Text>()!.FontSize;
        Assert.True(size * scale >= 24, $"text of {size} at {scale} is too small to read");
    }

    [Fact]
    public void What_the_player_was_shown_is_saved_in_the_settings_file_and_a_second_start_of_Level1_shows_no_prompt()
    {
        string file = Path.Combine(Path.GetTempPath(), $"deadlane-guide-{Guid.NewGuid():N}.json");
        try
        {
            // The inner block disposes the first host before the file is read, so the test sees
            // what a finished session leaves behind.
            using (var first = new GuideLevel(settingsFile: file))
            {
                Assert.True(first.PlayUntil(GuideMoment.Start));
                first.Press("Enter");
            }
            var saved = SettingsFile.Load(file);
            Assert.True(saved.Game.Guide);
            Assert.Equal(GuideMoments.Bit(GuideMoment.Start), saved.Game.GuideShown);

            // The progress deleted (a new store): the guide keeps what it showed.
            using var second = new GuideLevel(shown: saved.Game.GuideShown, store: new InMemoryKeyValueStore());
            // The second host receives the saved mask and an empty store, which shows that the
            // guide's memory does not depend on the player's progress.
            Assert.Null(second.Guide.Showing);
            Assert.False(second.PromptShown);
            Assert.True(second.PlayUntil(GuideMoment.SupplyCase, seconds: 10), "the prompts not yet seen still come");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_guide_setting_turns_the_prompts_off_and_on_again_from_the_first()
    {
        using var level = new GuideLevel(shown: GuideMoments.AllShown);
        Assert.Null(level.Guide.Showing);

        // Turned on again after all were seen: they come again from the start.
        level.Settings.Guide = false;
        // Switching off leaves the mask alone; it is switching on that clears it to 0.
        Assert.Equal(GuideMoments.AllShown, level.Settings.GuideShown);
        level.Settings.Guide = true;
        Assert.Equal(0, level.Settings.GuideShown);
        // The level is loaded anew to come back to START's moment, this time with no bit set
        // against it.
        level.Load();
        Assert.Equal(GuideMoment.Start, level.Guide.Showing);

        // Turned off while a prompt shows: it goes, and the game goes on.
        level.Settings.Guide = false;
        // One frame lets the guide act on the changed setting, take its prompt down and release
        // the time scale.
        level.Step(1);
        Assert.False(level.PromptShown);
        Assert.Equal(1f, level.Host.Runtime.Time.TimeScale);
        level.Load();
        Assert.False(level.PlayUntil(GuideMoment.SupplyCase, seconds: 8));
        Assert.False(level.PromptShown);
    }

    [Fact]
    public void The_settings_screens_guide_row_switches_the_guide_and_on_again_forgets_what_it_showed()
    {
        using var level = new GuideLevel(shown: GuideMoments.AllShown);
        Assert.True(level.Host.Runtime.Scenes.LoadNow("Menu"), level.Host.Runtime.Scenes.LastError);
        level.Step(1);
        level.Click("SettingsButton");
        var scene = level.Scene;
        // The text is looked up at each call, because the label changes with the switch.
        string Label() => scene.FindByPath("Guide/Value")!.GetComponent<Text>()!.Value;
        void Switch()
        {
            // A step follows the click so that the label is read after the screen has had a frame
            // to update.
            Assert.True(level.Host.Ui.Click(scene.FindByPath("Guide/Switch")!), "the guide's switch cannot be pressed");
            level.Step(1);
        }
        Assert.Equal("ON", Label());

        Switch();
        Assert.Equal("OFF", Label());
        Assert.False(level.Settings.Guide);
        Assert.Equal(GuideMoments.AllShown, level.Settings.GuideShown);

        Switch();
        Assert.Equal("ON", Label());
        Assert.True(level.Settings.Guide);
        Assert.Equal(0, level.Settings.GuideShown);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void No_prompt_shows_unless_both_the_run_and_the_setting_have_the_guide(bool guideInRun, bool guideSetting)
    {
        using var level = new GuideLevel(guideInRun: guideInRun, guideSetting: guideSetting);
        Assert.False(level.PromptShown);
        // `PlayUntil` reads the guide object with `Single`, so that object must exist in Level1
        // even when the guide is off. With nothing showing, Enter starts the run and play goes on
        // for the full time.
        Assert.False(level.PlayUntil(GuideMoment.SupplyCase, seconds: 8));
        // The mask stays 0, so a guide that is off uses up none of its prompts.
        Assert.Equal(0, level.Settings.GuideShown);
    }
}
