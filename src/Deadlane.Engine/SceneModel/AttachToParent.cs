namespace Deadlane.Engine.SceneModel;

/// <summary>
/// Moves its object under <see cref="Parent"/> when the object is created, keeping the local pose the file
/// gave it. A level cannot declare children inside a template copy (a rig built in code, say), so an object
/// that must ride on a bone is written beside it and attaches itself: a tool in a hand, a light on a head.
/// </summary>
public sealed class AttachToParent : Component
{
    public Transform? Parent { get; set; }

    protected internal override void OnCreate()
    {
        if (Parent is not null && Parent != Transform.Parent) Transform.SetParent(Parent, keepWorld: false);
    }
}
