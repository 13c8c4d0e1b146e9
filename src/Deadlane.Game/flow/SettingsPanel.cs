using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Settings;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Flow;

/// <summary>
/// The menu's settings panel: the volume's - and + buttons (a tenth a press, shown as a percentage), the full-screen
/// and ad-free switches (ON / OFF). Every change goes to the player's settings, which apply and save it; the labels
/// are written when the panel opens (<see cref="Refresh"/>) and after each change, also one made elsewhere (F11).
/// </summary>
public sealed class SettingsPanel : Component
{
    public Text? volumeText;
    public Text? fullScreenText;
    public Text? adFreeText;

    private PlayerSettings settings = null!;

    protected override void OnCreate() => settings = Runtime.Require<PlayerSettings>();

    protected override void OnEnable()
    {
        settings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => settings.Changed -= Refresh;

    public void VolumeDown() => settings.StepVolume(-1);
    public void VolumeUp() => settings.StepVolume(1);
    public void ToggleFullScreen() => settings.FullScreen = !settings.FullScreen;
    public void ToggleAdFree() => settings.AdFree = !settings.AdFree;

    public void Refresh()
    {
        Write(volumeText, settings.VolumePercent);
        Write(fullScreenText, OnOff(settings.FullScreen));
        Write(adFreeText, OnOff(settings.AdFree));
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static void Write(Text? text, string value)
    {
        if (text is not null && text.Value != value) text.Value = value;
    }
}
