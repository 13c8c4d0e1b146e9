using Deadlane.Engine.Physics.Colliders;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Physics.World;

/// <summary>An entry or an exit of a <see cref="TriggerPair"/>, waiting to be delivered after the world step.</summary>
internal readonly record struct TriggerEvent(Collider A, Collider B, SceneObject? BodyA, SceneObject? BodyB, bool Enter)
{
    /// <summary>Exits before entries, then by the pair's serials (lower first): the order the calls go out in.</summary>
    public static readonly Comparison<TriggerEvent> DeliveryOrder = static (a, b) =>
    {
        if (a.Enter != b.Enter) return a.Enter ? 1 : -1;
        int c = a.A.Serial.CompareTo(b.A.Serial);
        return c != 0 ? c : a.B.Serial.CompareTo(b.B.Serial);
    };
}
