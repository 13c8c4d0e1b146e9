namespace Deadlane.Bot;

/// <summary>
/// The devices the bot plays with (<c>--bot-input</c>). <see cref="Mixed"/> steers with the gamepad's stick and
/// clicks screens through the UI's hit test; <see cref="Keys"/> uses the keyboard alone (the player's steering keys,
/// the arrows, Enter and Escape on the screens' focus); <see cref="Gamepad"/> the gamepad alone (the left stick, the
/// D-pad on the focus, South to confirm, East for back).
/// </summary>
public enum BotInput { Mixed, Keys, Gamepad }
