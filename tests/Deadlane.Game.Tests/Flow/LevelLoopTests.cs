/*
 * Steps a headless game host in-process and checks what dying, respawning, restarting, pausing,
 * continuing, deleting the save and starting anew do to the scene, the clock, the audio and the
 * store. Each test opens a Launch over a store, steps a few frames, calls the game's components or
 * sets input devices directly, then reads the result. Launch resets the static state that the
 * whole test process shares, both before its host is created and after it is disposed, so launches
 * within a test follow one another and never overlap. Restarts, respawns and scene changes are
 * requested first and checked after a further Step.
 */
using System.Numerics;
using Deadlane.Engine.Audio;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Game.Core;
using Deadlane.Game.Flow;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Headless;
using Deadlane.Game.Tests.Play;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Flow;

/// <summary>
/// Respawn, restart, pause, continue and deleting the save, on the shipped scenes stepped in-process. Nothing in
/// the level bites on cue, so a test kills the character itself (three hits on its health).
/// </summary>
[Collection("Static state")]
public class LevelLoopTests
{
    /// <summary>A game host over a store the test keeps, so that one "launch" can read what another stored.</summary>
    private sealed class Launch : IDisposable
    {
        /// <summary>
        /// LoadNow makes the scene active before the first Step, so Find and Named work straight
        /// after construction. A failed load stops the test here with the scene manager's last
        /// error as its message.
        /// </summary>
        public Launch(IKeyValueStore store, string scene)
        {
            PlayWorld.ResetSharedState();
            Host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = store, Seed = 3 });
            Assert.True(Host.Runtime.Scenes.LoadNow(scene), Host.Runtime.Scenes.LastError);
        }

        public GameHost Host { get; }
        public Scene Scene => Host.Runtime.Scenes.ActiveScene!;
        /// <summary>
        /// Single throws on none or several, so each lookup also checks that the active scene holds
        /// exactly one T. The result belongs to that scene, so look it up again after a reload.
        /// </summary>
        public T Find<T>() where T : class => Scene.FindObjectsOfType<T>().Single();
        /// <summary>
        /// Inactive objects are found too, which lets a test tell a hidden button from a missing
        /// one.
        /// </summary>
        public SceneObject Named(string name) => Scene.FindByName(name, activeOnly: false)!;
        public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Host.Runtime.Step(GameHost.HeadlessFrame); }

        /// <summary>
        /// The three hits land without a frame between them; the one step afterwards lets the game
        /// react before a test looks at the fail screen.
        /// </summary>
        public void Die()
        {
            var health = Find<PlayerHealth>();
            for (int i = 0; i < 3; i++) health.TakeDamage();
            Step();
        }

        /// <summary>
        /// The reset comes after the host is gone, so only the store carries anything over to the
        /// next launch.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            PlayWorld.ResetSharedState();
        }
    }

    /// <summary>
    /// A null level leaves the CheckPointScene key unwritten and stores the position alone, which
    /// is how the tests imitate an older save.
    /// </summary>
    private static void StoreCheckpoint(IKeyValueStore store, Vector3 at, string? level)
    {
        store.SetFloat("X", at.X);
        store.SetFloat("Y", at.Y);
        store.SetFloat("Z", at.Z);
        if (level is not null) store.SetString("CheckPointScene", level);
    }

    [Fact]
    public void Respawn_reloads_the_level_once_with_the_character_at_the_checkpoint_in_its_first_frame()
    {
        var store = new InMemoryKeyValueStore();
        var checkpoint = new Vector3(0.4f, 0f, 75.3f);
        StoreCheckpoint(store, checkpoint, "Level1");
        using var game = new Launch(store, "Level1");
        game.Step(5);
        game.Die();
        Assert.True(game.Named("FailCanvas").GetComponent<Deadlane.Engine.UI.Canvas>()!.Enabled);
        Assert.True(game.Named("RespawnButton").ActiveInHierarchy);

        // Taken before the request, so that the comparison with loads + 1 fails on a missing
        // reload as well as on a second one.
        int loads = game.Host.Runtime.Scenes.LoadCount;
        game.Find<GameStatuse>().RespawnFromCheckPoint();
        Assert.False(GameBools.gameLoaded);   // not before the reload is carried out
        game.Step();
        Assert.Equal(loads + 1, game.Host.Runtime.Scenes.LoadCount);
        Assert.Equal(1, game.Scene.BuildIndex);
        // The player is looked up again because the reload replaced the scene. A single step has
        // run since the request, so a character that started elsewhere and moved to the checkpoint
        // later would be caught.
        var player = game.Scene.FindWithTag(GameTags.Player)!;
        Assert.True(Vector3.Distance(checkpoint, player.Transform.Position) < 0.01f, $"at {player.Transform.Position}");
        Assert.False(GameBools.gameLoaded);
        Assert.False(game.Named("RespawnButton").ActiveInHierarchy);
    }

    [Theory]
    [InlineData("Level1", "Level1", true)]
    [InlineData("Level1", "Level2", false)]   // another level's checkpoint is no way back here
    [InlineData(null, "Level2", true)]        // a checkpoint stored without its level (an older save) counts anywhere
    public void The_fail_screen_offers_respawn_only_for_a_checkpoint_of_this_level(string? storedIn, string level, bool offered)
    {
        var store = new InMemoryKeyValueStore();
        StoreCheckpoint(store, new Vector3(0f, 0f, 40f), storedIn);
        using var game = new Launch(store, level);
        game.Step(5);
        game.Die();
        Assert.Equal(offered, game.Named("RespawnButton").ActiveInHierarchy);
    }

    [Fact]
    public void Pause_then_restart_starts_a_running_level_and_two_resumes_leave_it_running()
    {
        using var game = new Launch(new InMemoryKeyValueStore(), "Level1");
        game.Step(5);
        var audio = game.Host.Runtime.Require<AudioService>();
        var pause = game.Find<PauseManager>();
        // Resume toggles: on a running level this first call pauses it, stopping time and audio
        // and showing the pause canvas.
        pause.Resume();
        Assert.Equal(0f, game.Host.Runtime.Time.TimeScale);
        Assert.True(audio.Paused);
        Assert.True(game.Named("PauseCanvas").GetComponent<Deadlane.Engine.UI.Canvas>()!.Enabled);

        // Restarting while paused matters because the time scale and the audio service belong to
        // the runtime, not the scene, so reloading the scene alone would leave them stopped.
        game.Find<GameStatuse>().Restart();
        game.Step();
        Assert.Equal(1f, game.Host.Runtime.Time.TimeScale);
        Assert.False(audio.Paused);
        Assert.False(game.Find<PauseManager>().isPaused);

        // The restarted scene has its own PauseManager. Two calls with no step between them pause
        // and then resume, so the level must end up running.
        var again = game.Find<PauseManager>();
        again.Resume();
        again.Resume();
        game.Step();
        Assert.Equal(1f, game.Host.Runtime.Time.TimeScale);
        Assert.False(audio.Paused);
        Assert.False(game.Named("PauseCanvas").GetComponent<Deadlane.Engine.UI.Canvas>()!.Enabled);
    }

    [Fact]
    public void Escape_toggles_the_pause()
    {
        using var game = new Launch(new InMemoryKeyValueStore(), "Level1");
        game.Step(5);
        var devices = game.Host.Input.Devices;
        // The key is held for one step and released for the next; the pause must survive the
        // release, and the gamepad's Start then lifts it.
        devices.SetKey(Deadlane.Engine.Input.Key.Escape, true);
        game.Step();
        devices.SetKey(Deadlane.Engine.Input.Key.Escape, false);
        game.Step();
        Assert.True(game.Find<PauseManager>().isPaused);
        devices.SetButton(Deadlane.Engine.Input.GamepadButton.Start, true);
        game.Step();
        Assert.False(game.Find<PauseManager>().isPaused);
        Assert.Equal(1f, game.Host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Quitting_in_Level2_then_continue_from_the_menu_loads_Level2_and_deleting_hides_continue_and_respawn()
    {
        // One store runs through all the launches below, and each block disposes its host before
        // the next one opens.
        var store = new InMemoryKeyValueStore();
        using (var first = new Launch(store, "Level2"))
        {
            first.Step(5);
            first.Host.Runtime.Quit();
        }
        Assert.Equal("Level2", store.GetString("SceneName"));

        using (var menu = new Launch(store, "Menu"))
        {
            menu.Step(2);
            Assert.True(menu.Named("ContinueButton").ActiveInHierarchy);
            menu.Host.Runtime.Quit();   // the menu never makes itself the scene to continue
            Assert.Equal("Level2", store.GetString("SceneName"));
        }

        using (var menu = new Launch(store, "Menu"))
        {
            menu.Step(2);
            menu.Find<GameStatuse>().LoadLastScene();
            menu.Step();
            Assert.Equal("Level2", menu.Scene.Name);
        }

        // This checkpoint belongs to the level launched last, so without the deletion its fail
        // screen would offer respawn.
        StoreCheckpoint(store, new Vector3(0f, 0f, 40f), "Level1");
        using (var menu = new Launch(store, "Menu"))
        {
            menu.Step(2);
            menu.Find<MenuScreens>().ConfirmDelete();
            // Checked without a step in between: the button has to be gone as soon as
            // ConfirmDelete returns.
            Assert.False(menu.Named("ContinueButton").ActiveInHierarchy);
            Assert.False(store.HasKey("X"));
        }
        using (var level = new Launch(store, "Level1"))
        {
            level.Step(5);
            level.Die();
            Assert.False(level.Named("RespawnButton").ActiveInHierarchy);
        }
    }

    /// <summary>
    /// The menu must still be the active scene after the step in which a requested load would be
    /// carried out.
    /// </summary>
    [Theory]
    [InlineData("Level9")]
    [InlineData("../levels/Level1.json")]
    [InlineData("")]
    public void Continue_loads_only_a_scene_of_the_build_list(string stored)
    {
        var store = new InMemoryKeyValueStore();
        store.SetString("SceneName", stored);
        using var menu = new Launch(store, "Menu");
        menu.Step(2);
        menu.Find<GameStatuse>().LoadLastScene();
        menu.Step();
        Assert.Equal("Menu", menu.Scene.Name);
    }

    [Fact]
    public void New_game_forgets_the_checkpoint_keeps_money_and_unlocks_and_starts_Level1()
    {
        var store = new InMemoryKeyValueStore();
        StoreCheckpoint(store, new Vector3(0f, 0f, 40f), "Level1");
        // Money and unlocks share the store with the checkpoint, so clearing the whole store would
        // fail the last two assertions.
        store.SetInt("Exp", 12);
        store.SetInt("UnlockKnife", 1);
        using var menu = new Launch(store, "Menu");
        menu.Step(2);
        menu.Find<GameStatuse>().NewGame();
        menu.Step();
        Assert.Equal("Level1", menu.Scene.Name);
        Assert.False(store.HasKey("X") || store.HasKey("Y") || store.HasKey("Z") || store.HasKey("CheckPointScene"));
        Assert.Equal(12, store.GetInt("Exp"));
        Assert.Equal(1, store.GetInt("UnlockKnife"));
    }
}
