using System.Text;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Core;

/// <summary>
/// What happens when a component's own code throws, in any hook (create, enable, start, update, fixed step,
/// trigger, pause, quit, disable, destroy), routine, delayed call or button call. Contract: the fault is logged
/// once, as one error line with the object's path in its scene, the component, the hook and the exception's
/// message; the component is then switched off (unless the fault was in switching it off or destroying it), so
/// it cannot fail again every frame; and the run goes on.
/// </summary>
public static class ComponentFaults
{
    public static void Report(Component c, string hook, Exception e)
    {
        if (!c.Faulted)
        {
            c.Faulted = true;
            DebugLog.Error($"{PathOf(c.SceneObject)}: {c.GetType().Name} failed in {hook} ({e.GetType().Name}: {OneLine(e.Message)}) and is switched off");
        }
        bool leaving = hook is "OnDisable" or "OnDestroy" or "OnQuit";
        if (!leaving && !c.IsDestroyed && c.Enabled)
        {
            try { c.Enabled = false; }
            catch (Exception again) { DebugLog.Error($"{PathOf(c.SceneObject)}: {c.GetType().Name} also failed while being switched off ({again.GetType().Name})"); }
        }
    }

    /// <summary>The object's names from its scene's root down, "Stage1/Panel/OkButton".</summary>
    public static string PathOf(SceneObject? obj)
    {
        if (obj is null) return "(no object)";
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        var path = new StringBuilder();
        if (obj.Scene is { } scene) path.Append(scene.Name).Append('/');
        path.AppendJoin('/', names);
        return path.ToString();
    }

    private static string OneLine(string text) => string.Join(' ', text.Split(new[] { '\r', '\n' }, StringSplitOptions.RemoveEmptyEntries)).Trim();
}
