using System.Numerics;
using Deadlane.Engine.Core;

namespace Deadlane.Engine.Navigation;

/// <summary>
/// Static access to the navigation mesh of the current runtime (<see cref="GameRuntime.Current"/>), for game
/// code that has no component at hand. Code that has a runtime asks its <see cref="NavigationWorld"/> instead.
/// Contract: each call forwards to <see cref="NavigationWorld"/> of the current runtime (which the host installs;
/// a runtime without one is an error naming it); with no current runtime the queries find nothing.
/// </summary>
public static class NavMesh
{
    /// <summary>The area mask that selects every area.</summary>
    public const int AllAreas = -1;

    /// <summary>See <see cref="NavigationWorld.SamplePosition"/>; callers must check the result.</summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        var runtime = GameRuntime.Current;
        if (runtime is null)
        {
            hit = NavMeshHit.Miss(source);
            return false;
        }
        return runtime.Require<NavigationWorld>().SamplePosition(source, out hit, maxDistance, areaMask);
    }

    /// <summary>See <see cref="NavigationWorld.CalculatePath"/>.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        var runtime = GameRuntime.Current;
        if (runtime is null)
        {
            path.Clear();
            return false;
        }
        return runtime.Require<NavigationWorld>().CalculatePath(sourcePosition, targetPosition, areaMask, path);
    }

    /// <summary>See <see cref="NavigationWorld.Raycast"/>.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        var runtime = GameRuntime.Current;
        if (runtime is null)
        {
            hit = NavMeshHit.Miss(sourcePosition);
            return true;
        }
        return runtime.Require<NavigationWorld>().Raycast(sourcePosition, targetPosition, out hit, areaMask);
    }
}
