using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Flow.Guide;
using Deadlane.Game.Flow.Settings;
using Deadlane.Game.Player;
using Deadlane.Game.Tests.Headless;
using Deadlane.Game.Tests.Play;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Flow;

/// <summary>
/// The shipped Level1 in a host whose run shows the first-run guide (or not), with the prompts of
/// <c>shown</c> already seen: it steps frames, presses keys and buttons as a player does and plays on by START.
/// </summary>
internal sealed class GuideLevel : IDisposable
{
    public readonly GameHost Host;
    public readonly IKeyValueStore Store;

    public GuideLevel(int shown = 0, bool guideInRun = true, bool guideSetting = true, IKeyValueStore? store = null, string? settingsFile = null)
    {
        PlayWorld.ResetSharedState();
        Store = store ?? new InMemoryKeyValueStore();
        Host = GameHost.Create(new HostSettings
        {
            AssetsFolder = HeadlessRun.AssetsFolder, Store = Store, Seed = 3, Guide = guideInRun,
            Game = new GameSettingValues { Guide = guideSetting, GuideShown = shown }, SettingsFile = settingsFile,
        });
        Load();
    }

    public void Load()
    {
        Assert.True(Host.Runtime.Scenes.LoadNow("Level1"), Host.Runtime.Scenes.LastError);
        Step(1);
    }

    public Scene Scene => Host.Runtime.Scenes.ActiveScene!;
    public FirstRunGuide Guide => Scene.FindObjectsOfType<FirstRunGuide>().Single();
    public GameSettingsService Settings => Host.GameSettingsService;
    public bool PromptShown => Scene.FindByName("GuideCanvas", activeOnly: false)!.GetComponent<Canvas>()!.Enabled;
    public string Message => Scene.FindByName("GuideMessage", activeOnly: false)!.GetComponent<Text>()!.Value;
    /// <summary>START still waits: its button shows (pressing it hides it and sets the run going).</summary>
    public bool StartWaits => Scene.FindByName("StartButton") is not null;
    public float PlayerZ => Scene.FindWithTag(Deadlane.Game.Core.GameTags.Player)!.Transform.Position.Z;

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Host.Runtime.Step(GameHost.HeadlessFrame);
    }

    /// <summary>A key or gamepad button pressed for one frame and let go.</summary>
    public void Press(string control)
    {
        var devices = Host.Input.Devices;
        Set(devices, control, true);
        Step(1);
        Set(devices, control, false);
        Step(1);
    }

    public void Click(string name)
    {
        var target = Scene.FindByName(name) ?? throw new InvalidOperationException($"no active '{name}' in Level1");
        Assert.True(Host.Ui.Click(target), $"'{name}' cannot be pressed");
        Step(1);
    }

    /// <summary>
    /// Plays on with START (Enter, once a second: at the start and at each checkpoint) until the guide shows the
    /// prompt of <paramref name="moment"/>, at most <paramref name="seconds"/> of frames; false if it never came.
    /// </summary>
    public bool PlayUntil(GuideMoment moment, double seconds = 60)
    {
        int frames = (int)(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            if (Guide.Showing == moment) return true;
            if (Guide.Showing is null && f % 60 == 30) Press("Enter");
            else Step(1);
        }
        return Guide.Showing == moment;
    }

    private static void Set(InputDeviceState devices, string control, bool down)
    {
        if (Enum.TryParse<Key>(control, out var key)) devices.SetKey(key, down);
        else devices.SetButton(Enum.Parse<GamepadButton>(control), down);
    }

    public void Dispose()
    {
        Host.Dispose();
        PlayWorld.ResetSharedState();
        PlayerMove.isRuning = false;
    }
}
