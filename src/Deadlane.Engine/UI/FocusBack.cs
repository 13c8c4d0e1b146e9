using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

/// <summary>
/// Marks a screen's way back (a BACK, CLOSE or cancel button): the back input (<see cref="UiFocus"/>) presses it, as a
/// click would, while a click could reach it on the topmost screen. A screen without one leaves back to the game.
/// </summary>
[OnePerObject]
public sealed class FocusBack : Component
{
}
