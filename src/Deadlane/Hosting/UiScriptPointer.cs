using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Scripting;

namespace Deadlane.Hosting;

/// <summary>Scripted presses and drags go through the UI toolkit's normal hit test, like a real pointer; recorded pointer samples are routed as the window routes them.</summary>
public sealed class UiScriptPointer(UiSystem ui, Engine.Ads.AdService? ads = null) : IScriptPointer
{
    private readonly PointerRouter router = new(ui, ads);

    public void Feed(System.Numerics.Vector2 at, bool down, bool pressed, bool released) => router.Feed(at, down, pressed, released);

    public void Click(SceneObject target)
    {
        if (!ui.Click(target)) throw new ScriptException($"{MessageText.Quote(target.Name)} has no place on the screen to press");
    }

    public void Drag(SceneObject from, SceneObject to)
    {
        if (!ui.Drag(from, to)) throw new ScriptException($"cannot drag {MessageText.Quote(from.Name)} to {MessageText.Quote(to.Name)}: one of them has no place on the screen");
    }
}
