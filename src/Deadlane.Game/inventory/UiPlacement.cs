using System.Numerics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Game.Inventory;

/// <summary>
/// Puts an inventory card or icon inside a slot, cell or home place, centred where that object is: a card that
/// lands in a slot sits in it, whatever spot of the slot the pointer let go over.
/// </summary>
internal static class UiPlacement
{
    public static void MoveInto(Transform obj, Transform parent)
    {
        var rect = obj.SceneObject.GetComponent<UiRect>();
        var target = parent.SceneObject.GetComponent<UiRect>();
        obj.SetParent(parent, keepWorld: false);
        if (rect is null) obj.LocalPosition = Vector3.Zero;
        else if (target is null) rect.AnchoredPosition = Vector2.Zero;
        else rect.ScreenPosition = target.ScreenPosition;
    }

    /// <summary>The top of the object's hierarchy: the screen it is drawn on.</summary>
    public static Transform RootOf(Transform obj)
    {
        var t = obj;
        while (t.Parent is not null) t = t.Parent;
        return t;
    }
}
