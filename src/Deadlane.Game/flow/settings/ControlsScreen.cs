using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Settings;
using Deadlane.Engine.UI;
using Deadlane.Game.Player;

namespace Deadlane.Game.Flow.Settings;

/// <summary>
/// The controls screen: its rows list the actions with their keys and gamepad buttons. Pressing a slot waits for
/// the next key (a key slot) or gamepad button (a gamepad slot); that control becomes the slot's, and when another
/// binding already had it, that binding gets the slot's old control instead, so no control is ever doubled and no
/// action is left without one. The notice line says what happened. A second press on the waiting slot, BACK or
/// the screen closing stops the wait. <see cref="ResetToDefaults"/> gives every binding back its shipped control.
/// Changes go to the player's settings, which keep them as overrides of the input map (the map itself is never
/// written) and apply them to the input at once.
/// </summary>
public sealed class ControlsScreen : Component
{
    public Text? notice;

    private PlayerSettings settings = null!;
    private InputSystem? system;
    private PlayerInput? input;
    private readonly Dictionary<Guid, string> captions = new();
    private readonly List<ControlRow> rows = new();
    private List<ControlSlot>? slots;
    private long keysTakenAt = long.MinValue / 2;
    private long listenedAt = long.MinValue / 2;

    /// <summary>The slot waiting for a new control, or null.</summary>
    public ControlSlot? Listening { get; private set; }

    /// <summary>
    /// Whether the key and button presses are the screen's: while it waits for one and until the frame after it took
    /// one, so the key taken for a binding does not also pause the game or toggle full screen (the input's
    /// <see cref="InputSystem.PressesTaken"/> follows it, whichever of the frame's updates reads first).
    /// </summary>
    public bool TakesPresses => Listening is not null || keysTakenAt >= Time.FrameCount - 1;

    protected override void OnCreate()
    {
        settings = Runtime.Require<PlayerSettings>();
        system = Runtime.Get<InputSystem>();
    }

    protected override void OnDestroy() => input?.Dispose();

    /// <summary>The single-control bindings of a row's action (of its direction, for the movement keys), in map order.</summary>
    public IReadOnlyList<ControlSlot> SlotsOf(ControlRow row)
    {
        var map = Input();
        var action = map.FindAction(row.action)
            ?? throw new InvalidOperationException($"the input map has no action {MessageText.Quote(row.action)} for the controls row {MessageText.Quote(row.Caption)}");
        if (!rows.Contains(row)) rows.Add(row);
        var found = new List<ControlSlot>();
        for (int i = 0; i < action.Bindings.Count; i++)
        {
            var binding = action.Bindings[i];
            if (row.part.Length > 0 && !(binding.IsPartOfComposite && string.Equals(binding.Name, row.part, StringComparison.OrdinalIgnoreCase))) continue;
            if (!InputControlPath.TryParse(binding.Path, out var control) || binding.Id is not { } id) continue;
            captions[id] = row.Caption;
            found.Add(new ControlSlot(action, i, control.Kind, row.Caption));
        }
        slots = null; // captions changed: the list of every slot is built again with them
        return found;
    }

    public void Listen(ControlSlot? slot)
    {
        if (slot is null) return;
        Listening = Listening == slot ? null : slot;
        listenedAt = Time.FrameCount;
        if (system is not null) system.PressesTaken = TakesPresses;
        Say(Listening is null ? "" : $"PRESS A {(slot.Device == InputDeviceKind.Keyboard ? "KEY" : "GAMEPAD BUTTON")} FOR {slot.Caption}");
        RefreshRows();
    }

    public void StopListening()
    {
        if (Listening is null) return;
        Listening = null;
        Say("");
        RefreshRows();
    }

    public void ResetToDefaults()
    {
        Listening = null;
        settings.ResetBindings();
        Say("EVERY CONTROL IS BACK TO ITS DEFAULT");
        RefreshRows();
    }

    protected override void OnDisable()
    {
        StopListening();
        if (system is not null) system.PressesTaken = false;
    }

    protected override void OnUpdate()
    {
        if (system is null) return;
        system.PressesTaken = TakesPresses;
        if (Listening is not { } slot) return;
        // The key or button that chose the slot (the keys' confirm) is not its new control.
        if (listenedAt == Time.FrameCount) return;
        var devices = system.Devices;
        if (slot.Device == InputDeviceKind.Keyboard && devices.TryGetPressedKey(out var key)) Take(slot, InputControlPath.PathOf(key));
        else if (slot.Device == InputDeviceKind.Gamepad && devices.TryGetPressedButton(out var button)) Take(slot, InputControlPath.PathOf(button));
    }

    /// <summary>Gives <paramref name="path"/> to <paramref name="slot"/>, swapping with the binding that had it.</summary>
    public void Take(ControlSlot slot, string path)
    {
        Listening = null;
        keysTakenAt = Time.FrameCount;
        string old = slot.CurrentPath;
        string message = $"{slot.Caption}: {InputControlPath.DisplayName(path)}";
        if (!ControlSlot.SameControl(old, path))
        {
            var changes = new List<(Guid, string?)> { (slot.Id, OverrideOf(slot, path)) };
            foreach (var other in AllSlots())
            {
                if (other.Id == slot.Id || other.Device != slot.Device || !ControlSlot.SameControl(other.CurrentPath, path)) continue;
                changes.Add((other.Id, OverrideOf(other, old)));
                message = $"{InputControlPath.DisplayName(path)} MOVED FROM {other.Caption}, WHICH NOW HAS {InputControlPath.DisplayName(old)}";
            }
            settings.ChangeBindings(changes);
        }
        Say(message);
        RefreshRows();
    }

    /// <summary>The override that makes <paramref name="slot"/> read <paramref name="path"/>: none when that is its shipped control.</summary>
    private static string? OverrideOf(ControlSlot slot, string path) => ControlSlot.SameControl(path, slot.ShippedPath) ? null : path;

    /// <summary>Every single-control binding of the map, named as the rows name them (else by action).</summary>
    private List<ControlSlot> AllSlots()
    {
        if (slots is not null) return slots;
        slots = new List<ControlSlot>();
        foreach (var action in Input().asset)
            for (int i = 0; i < action.Bindings.Count; i++)
            {
                var binding = action.Bindings[i];
                if (!InputControlPath.TryParse(binding.Path, out var control) || binding.Id is not { } id) continue;
                slots.Add(new ControlSlot(action, i, control.Kind, captions.GetValueOrDefault(id) ?? action.Name.ToUpperInvariant()));
            }
        return slots;
    }

    /// <summary>A copy of the input map for reading bindings; never enabled, so it steers nothing.</summary>
    private PlayerInput Input() => input ??= new PlayerInput(system);

    private void RefreshRows()
    {
        foreach (var row in rows) row.Refresh();
    }

    private void Say(string text)
    {
        if (notice is not null && notice.Value != text) notice.Value = text;
    }
}
