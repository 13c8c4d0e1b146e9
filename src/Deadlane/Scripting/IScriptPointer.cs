using Deadlane.Engine.Core;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Scripting;

/// <summary>What a script's <c>press</c> and <c>drag</c> act on: the UI toolkit once it is installed.</summary>
public interface IScriptPointer
{
    void Click(SceneObject target);
    void Drag(SceneObject from, SceneObject to);
    /// <summary>
    /// A recorded pointer sample: where the pointer is, whether it is down, and whether it went down or up during the
    /// frame, routed as the window routes it.
    /// </summary>
    void Feed(System.Numerics.Vector2 at, bool down, bool pressed, bool released);
}
