using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Inventory;

/// <summary>
/// The inventory's answer line: one short message on a dark plate ("Not enough money", where a locked item is
/// found) shown for <see cref="seconds"/> of real time, so that it also goes while the game stands still behind the
/// screen. A new message replaces the one shown and starts the time again. It lives inside the inventory's own
/// screen and switches only its text and plate (both start switched off), never a screen of its own. The messages
/// are fixed strings, so showing one allocates nothing.
/// </summary>
public sealed class InventoryNotice : Component
{
    public Text? text;
    public Image? plate;
    public float seconds = 2f;

    private double hideAt;

    /// <summary>The message on screen, or null when none is.</summary>
    public string? Message { get; private set; }

    public void Show(string message)
    {
        Message = message;
        hideAt = Runtime.Time.RealTime + seconds;
        if (text is not null)
        {
            text.Value = message;
            text.Enabled = true;
        }
        if (plate is not null) plate.Enabled = true;
    }

    protected override void OnUpdate()
    {
        if (Message is not null && Runtime.Time.RealTime >= hideAt) Hide();
    }

    private void Hide()
    {
        Message = null;
        if (text is not null) text.Enabled = false;
        if (plate is not null) plate.Enabled = false;
    }
}
