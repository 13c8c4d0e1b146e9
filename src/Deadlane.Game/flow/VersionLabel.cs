using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Flow;

/// <summary>
/// The menu's small version label: the text on the same object shows "v" and the program's version number, so a
/// player can tell which build they run. Set once when the scene is made; without a registered version (a runtime
/// made without the program) the text stays as the level file gives it.
/// </summary>
public sealed class VersionLabel : Component
{
    protected override void OnCreate()
    {
        if (GetComponent<Text>() is { } text && Runtime.Get<ProgramVersion>() is { } version)
            text.Value = "v" + version.Number;
    }
}
