using Deadlane.Engine.Core;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Scripting;

/// <summary>What a script's <c>press</c> and <c>drag</c> act on: the UI toolkit once it is installed.</summary>
public interface IScriptPointer
{
    void Click(SceneObject target);
    void Drag(SceneObject from, SceneObject to);
}
