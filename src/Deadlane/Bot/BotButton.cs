using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Bot;

/// <summary>A button the bot may press, with the canvases it is drawn on (all of them must be up for it to show).</summary>
public sealed class BotButton(SceneObject obj, Canvas[] canvases)
{
    public SceneObject Object { get; } = obj;
    public string Name => Object.Name;

    /// <summary>On the screen: active, and every canvas above it enabled.</summary>
    public bool IsUp
    {
        get
        {
            if (Object.IsDestroyed || !Object.ActiveInHierarchy) return false;
            foreach (var c in canvases)
                if (!c.Enabled) return false;
            return true;
        }
    }
}
