namespace Deadlane.Engine.Rendering;

/// <summary>A component that hears when a renderer on its own scene object comes into or goes out of every camera's view.</summary>
public interface IVisibilityHandler
{
    /// <summary>A renderer of this object entered the view of at least one active camera.</summary>
    void OnBecameVisible();

    /// <summary>A renderer of this object left the view of every active camera (or was switched off while seen).</summary>
    void OnBecameInvisible();
}
