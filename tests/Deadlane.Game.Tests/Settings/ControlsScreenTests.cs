using System.Security.Cryptography;
using System.Text.Json;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Settings;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Settings;

/// <summary>
/// The controls screen on the shipped scenes: a key moved to another action steers as that action and the old key
/// does nothing, a key another action has is swapped so both keep one, reset gives the shipped map back, and the
/// input map file itself is never written.
/// </summary>
[Collection("Static state")]
public sealed class ControlsScreenTests
{
    private static readonly Guid MoveRightD = Guid.Parse("6216f774-37c5-4a1f-88e8-e28658b3cf34");
    private static readonly Guid MoveLeftA = Guid.Parse("0583862a-988d-438e-8755-7d239a6f9a1d");

    private static string InputMapFile => Path.Combine(HeadlessRun.AssetsFolder, "input", "PlayerInput.inputactions");

    private static string Hash(string file) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));

    /// <summary>Level1 with START pressed, then <paramref name="key"/> held for a second: how far right the character got.</summary>
    private static float SidewaysAfterHolding(string key, IReadOnlyDictionary<Guid, string> bindings, string before = "")
    {
        string script = HeadlessRun.TempFile($$"""
            [{{before}}
              {"at": 1.6, "press": "StartButton"},
              {"at": 2.0, "hold": "{{key}}"},
              {"at": 3.0, "release": "{{key}}"}
            ]
            """);
        var result = HeadlessRun.Run(new GameSettings { Player = new() { Bindings = bindings } }, null, "--scene", "Level1", "--seconds", "3.1", "--input", script);
        Assert.True(result.ExitCode == 0, result.Stderr);
        using var summary = JsonDocument.Parse(result.Summary);
        return summary.RootElement.GetProperty("player").GetProperty("position")[0].GetSingle();
    }

    [Fact]
    public void A_key_moved_to_move_right_steers_right_the_old_key_does_nothing_and_reset_gives_the_shipped_map_back()
    {
        string shipped = Hash(InputMapFile);
        var onL = new Dictionary<Guid, string> { [MoveRightD] = "<Keyboard>/l" };

        float still = SidewaysAfterHolding("K", onL); // a key nothing is bound to: the run's own drift
        float byD = SidewaysAfterHolding("D", new Dictionary<Guid, string>());
        float byL = SidewaysAfterHolding("L", onL);
        float oldD = SidewaysAfterHolding("D", onL);
        // Paused at once: the pause menu's settings, the controls screen, reset, then Escape back out of the
        // screens and out of the pause before the run starts.
        float resetD = SidewaysAfterHolding("D", onL, """
              {"at": 0.2, "key": "Escape"},
              {"at": 0.4, "press": "PauseSettingsButton"},
              {"at": 0.6, "press": "ControlsButton"},
              {"at": 0.8, "press": "ResetControlsButton"},
              {"at": 1.0, "key": "Escape"},
              {"at": 1.2, "key": "Escape"},
            """);

        Assert.True(byD > still + 0.5f, $"D steers right in the shipped map: {byD} against {still}");
        Assert.Equal(byD, byL, 3);
        Assert.Equal(still, oldD, 3);
        Assert.Equal(byD, resetD, 3);
        Assert.Equal(shipped, Hash(InputMapFile));
    }

    [Fact]
    public void In_the_pause_menu_a_key_taken_for_a_binding_does_not_pause_and_the_pause_key_closes_the_screens_first()
    {
        // Escape, taken for move left, swaps with the pause: the pause is now on A.
        string script = HeadlessRun.TempFile("""
            [{"at": 0.2, "key": "Escape"}, {"at": 0.4, "press": "PauseSettingsButton"}, {"at": 0.6, "press": "ControlsButton"},
             {"at": 0.8, "press": "MoveLeft/Key"}, {"at": 1.0, "key": "Escape"},
             {"at": 1.2, "key": "A"}, {"at": 1.4, "key": "A"}]
            """);
        JsonElement After(double seconds)
        {
            var result = HeadlessRun.Run(new GameSettings(), null, "--scene", "Level1", "--seconds", $"{seconds}", "--input", script);
            Assert.True(result.ExitCode == 0, result.Stderr);
            return JsonDocument.Parse(result.Summary).RootElement.Clone();
        }
        static string[] Canvases(JsonElement summary) =>
            summary.GetProperty("canvases").EnumerateArray().Select(c => c.GetString()!).Where(c => c is "PauseCanvas" or "SettingsCanvas" or "ControlsCanvas").ToArray();

        // The pause menu shows while the game is paused, so its canvas tells the pause.
        var taken = After(1.1);
        Assert.Equal(new[] { "PauseCanvas", "ControlsCanvas" }, Canvases(taken));
        var bindings = taken.GetProperty("settings").GetProperty("bindings");
        Assert.Equal("<Keyboard>/escape", bindings.GetProperty(MoveLeftA.ToString()).GetString());
        Assert.Equal("<Keyboard>/a", bindings.GetProperty("bdada1c8-5633-49c4-b2a4-27f31f97c250").GetString());

        var backToPause = After(1.3);
        Assert.Equal(new[] { "PauseCanvas" }, Canvases(backToPause));

        var resumed = After(1.5);
        Assert.Empty(Canvases(resumed));
    }

    /// <summary>The menu on the real engine, with keys pressed on the input devices as the window would.</summary>
    private sealed class Menu : IDisposable
    {
        public readonly GameHost Host;

        public Menu(PlayerSettingValues? player = null)
        {
            Host = GameHost.Create(new HostSettings
            {
                AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), Player = player ?? new PlayerSettingValues(),
            });
            Assert.True(Host.Runtime.Scenes.LoadNow("Menu"), Host.Runtime.Scenes.LastError);
            Step();
            Press("SettingsButton");
            Press("ControlsButton");
        }

        public Scene Scene => Host.Runtime.Scenes.ActiveScene!;

        public void Step() => Host.Runtime.Step(GameHost.HeadlessFrame);

        public void Press(string path)
        {
            var target = Scene.FindByPath(path) ?? throw new InvalidOperationException($"no active '{path}' in the menu");
            Assert.True(Host.Ui.Click(target), $"'{path}' has no place on the screen");
            Step();
        }

        public void Key(Key key)
        {
            Host.Input.Devices.SetKey(key, true);
            Step();
            Host.Input.Devices.SetKey(key, false);
            Step();
        }

        public string Label(string path) => Scene.FindByPath(path)!.GetComponent<Text>()!.Value;

        public string[] Row(string row) => new[] { Label($"{row}/Key/Label"), Label($"{row}/AltKey/Label"), Label($"{row}/Gamepad/Label") };

        public string Notice => Label("ControlsNotice");

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_screen_lists_each_action_with_its_keys_and_gamepad_button()
    {
        using var menu = new Menu();
        Assert.Equal(new[] { "A", "LEFT", "D-PAD LEFT" }, menu.Row("MoveLeft"));
        Assert.Equal(new[] { "D", "RIGHT", "D-PAD RIGHT" }, menu.Row("MoveRight"));
        Assert.Equal(new[] { "W", "UP", "D-PAD UP" }, menu.Row("LookUp"));
        Assert.Equal(new[] { "S", "DOWN", "D-PAD DOWN" }, menu.Row("LookDown"));
        Assert.Equal(new[] { "ENTER", "-", "PAD A" }, menu.Row("StartTheRun"));
        Assert.Equal(new[] { "ESC", "-", "START" }, menu.Row("PauseGame"));
        Assert.Equal(new[] { "F11", "-", "-" }, menu.Row("ToggleFullScreen"));
    }

    [Theory]
    // A free key: only move right changes.
    [InlineData("MoveRight/Key", Key.L, new[] { "L", "RIGHT" }, new[] { "A", "LEFT" }, "MOVE RIGHT: L")]
    // Move left's key: the two swap, so both still have one.
    [InlineData("MoveRight/Key", Key.A, new[] { "A", "RIGHT" }, new[] { "D", "LEFT" }, "A MOVED FROM MOVE LEFT, WHICH NOW HAS D")]
    // Move left's second key, taken for move right's second key.
    [InlineData("MoveRight/AltKey", Key.LeftArrow, new[] { "D", "LEFT" }, new[] { "A", "RIGHT" }, "LEFT MOVED FROM MOVE LEFT, WHICH NOW HAS RIGHT")]
    // Its own key again: nothing to change.
    [InlineData("MoveRight/Key", Key.D, new[] { "D", "RIGHT" }, new[] { "A", "LEFT" }, "MOVE RIGHT: D")]
    public void A_pressed_slot_takes_the_next_key_and_swaps_with_the_binding_that_had_it(string slot, Key key, string[] right, string[] left, string notice)
    {
        using var menu = new Menu();
        menu.Press(slot);
        Assert.Equal("...", menu.Label(slot + "/Label"));
        Assert.StartsWith("PRESS A KEY FOR MOVE RIGHT", menu.Notice);

        menu.Key(key);

        Assert.Equal(right, menu.Row("MoveRight")[..2]);
        Assert.Equal(left, menu.Row("MoveLeft")[..2]);
        Assert.Equal(notice, menu.Notice);
        // Every keyboard binding of the map still has a key, and no key is on two of them.
        var paths = CurrentKeyboardPaths(menu.Host);
        Assert.Equal(paths.Count, paths.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void Reset_gives_every_binding_back_and_a_second_press_stops_the_wait()
    {
        using var menu = new Menu(new PlayerSettingValues
        {
            Bindings = new Dictionary<Guid, string> { [MoveRightD] = "<Keyboard>/a", [MoveLeftA] = "<Keyboard>/d" },
        });
        Assert.Equal("A", menu.Row("MoveRight")[0]);

        menu.Press("MoveLeft/Key");
        menu.Press("MoveLeft/Key");
        menu.Key(Key.K);
        Assert.Equal("D", menu.Row("MoveLeft")[0]); // no longer waiting: K went nowhere

        menu.Press("ResetControlsButton");
        Assert.Empty(menu.Host.Settings.Bindings);
        Assert.Equal(new[] { "D", "RIGHT" }, menu.Row("MoveRight")[..2]);
        Assert.Equal(new[] { "A", "LEFT" }, menu.Row("MoveLeft")[..2]);
    }

    [Fact]
    public void A_gamepad_slot_takes_a_button_and_ignores_keys()
    {
        using var menu = new Menu();
        menu.Press("PauseGame/Gamepad");
        menu.Key(Key.P);
        Assert.Equal("...", menu.Label("PauseGame/Gamepad/Label"));
        menu.Host.Input.Devices.SetButton(GamepadButton.Select, true);
        menu.Step();
        Assert.Equal(new[] { "ESC", "-", "SELECT" }, menu.Row("PauseGame"));
    }

    private static List<string> CurrentKeyboardPaths(GameHost host)
    {
        using var input = new Game.Player.PlayerInput(host.Input);
        var paths = new List<string>();
        foreach (var action in input.asset)
            for (int i = 0; i < action.Bindings.Count; i++)
                if (InputControlPath.TryParse(action.GetEffectivePath(i), out var control) && control.Kind == InputDeviceKind.Keyboard)
                    paths.Add(action.GetEffectivePath(i));
        return paths;
    }
}
