using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Physics.World;

/// <summary>Two colliders inside each other, lower serial first, with the body objects they reported to.</summary>
internal readonly record struct TriggerPair(Collider A, Collider B, SceneObject? BodyA, SceneObject? BodyB)
{
    public static TriggerPair Of(Collider x, Collider y)
    {
        var (a, b) = x.Serial < y.Serial ? (x, y) : (y, x);
        return new TriggerPair(a, b, BodyOf(a), BodyOf(b));
    }

    private static SceneObject? BodyOf(Collider c) =>
        c.Entry?.Component?.SceneObject is { } body && body != c.SceneObject ? body : null;

    public TriggerEvent Event(bool enter) => new(A, B, BodyA, BodyB, enter);
}
