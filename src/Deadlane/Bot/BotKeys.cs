using Deadlane.Engine.Input;
using Deadlane.Game.Player;

namespace Deadlane.Bot;

/// <summary>
/// The keyboard keys the player's bindings give the bot: the first key bound to steering left and right (the
/// <c>Move</c> action's left and right parts, as remapped) and the first key bound to <c>Pause</c>; A, D and Escape
/// when the map binds none. Read once, when the bot is made, from the input map and the overrides in force.
/// </summary>
public sealed record BotKeys(Key Left, Key Right, Key Back)
{
    public static BotKeys Of(InputSystem? system)
    {
        Key left = Key.None, right = Key.None, back = Key.None;
        if (system is null) return new BotKeys(Key.A, Key.D, Key.Escape);
        using var input = new PlayerInput(system);
        var move = input.Player.Move;
        for (int i = 0; i < move.Bindings.Count; i++)
        {
            var b = move.Bindings[i];
            if (!b.IsPartOfComposite || KeyOf(move.GetEffectivePath(i)) is not { } key) continue;
            if (left == Key.None && b.Name == "left") left = key;
            if (right == Key.None && b.Name == "right") right = key;
        }
        var pause = input.Player.Pause;
        for (int i = 0; i < pause.Bindings.Count && back == Key.None; i++)
            if (KeyOf(pause.GetEffectivePath(i)) is { } key) back = key;
        return new BotKeys(left == Key.None ? Key.A : left, right == Key.None ? Key.D : right, back == Key.None ? Key.Escape : back);
    }

    private static Key? KeyOf(string path) =>
        InputControlPath.TryParse(path, out var control) && control.Kind == InputDeviceKind.Keyboard ? control.Key : null;
}
