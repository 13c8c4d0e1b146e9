using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

/// <summary>
/// Marks a screen's way back (a BACK, CLOSE or cancel button): the back input (<see cref="UiFocus"/>) presses it, as a
/// click would, while a click could reach it on the topmost screen. A screen without one leaves back to the game.
/// With <see cref="OnBack"/> calls, back runs those instead of the click: a page that a click leaves one step at a
/// time can be left by the key all the way at once.
/// </summary>
[OnePerObject]
public sealed class FocusBack : Component
{
    /// <summary>What back calls instead of clicking the button, in list order; empty, it clicks.</summary>
    public List<UiCall> OnBack { get; set; } = new();

    /// <summary>Back: the calls, or a click on the button.</summary>
    internal bool RunCalls()
    {
        if (OnBack.Count == 0) return false;
        for (int i = 0; i < OnBack.Count; i++) OnBack[i].Invoke(this);
        return true;
    }
}
