using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Scripting;

namespace Deadlane.Hosting;

/// <summary>Scripted presses and drags go through the UI toolkit's normal hit test, like a real pointer.</summary>
public sealed class UiScriptPointer(UiSystem ui) : IScriptPointer
{
    public void Click(SceneObject target)
    {
        if (!ui.Click(target)) throw new ScriptException($"'{target.Name}' has no place on the screen to press");
    }

    public void Drag(SceneObject from, SceneObject to)
    {
        if (!ui.Drag(from, to)) throw new ScriptException($"cannot drag '{from.Name}' to '{to.Name}': one of them has no place on the screen");
    }
}
