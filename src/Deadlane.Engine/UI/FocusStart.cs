using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

/// <summary>
/// Marks the button the focus opens on whenever a click can reach it, on any canvas, also one that does not take the
/// focus (<see cref="Canvas.TakesFocus"/>): the run's start button sits among the run's own controls, yet a key must
/// find it before the run. Among several reachable, the topmost canvas's first in reading order wins.
/// </summary>
[OnePerObject]
public sealed class FocusStart : Component
{
}
