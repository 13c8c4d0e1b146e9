using System.Numerics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Tests.UI;

// Canvas toggles reach the run trace and handler faults the debug log, both process-wide.
[Collection("Static state")]
public class DragAndDropTests
{
    [Fact]
    public void Drop_reaches_the_target_before_the_dragged_icon_hears_the_end_and_the_end_uses_the_targets_choice()
    {
        var w = new UiWorld();
        var canvas = w.Canvas("Inventory");
        var slotA = w.Box("slotA", canvas, 100, 100, 100, 100);
        var slotB = w.Box("slotB", canvas, 500, 100, 100, 100);
        w.Add<IconSlot>(slotA);
        w.Add<IconSlot>(slotB);
        var icon = w.Box("icon", slotA, 10, 10, 80, 80);
        w.Add<DraggedIcon>(icon);
        w.Start();

        Assert.True(w.Ui.Drag(icon, slotB, frames: 4));
        Assert.Empty(w.Log);

        // Press, then four moves, one per frame: the release has not happened yet.
        w.Step(5);
        Assert.Equal(new[] { "icon:begin", "icon:drag", "icon:drag", "icon:drag", "icon:drag" }, w.Log);
        Assert.Same(canvas.Transform, icon.Transform.Parent);

        w.Step();
        Assert.Equal(new[] { "slotB:drop icon", "icon:end under slotB" }, w.Log.Skip(5));
        Assert.Same(slotB.Transform, icon.Transform.Parent);
        Assert.True(icon.GetComponent<Image>()!.RaycastTarget);
        Assert.False(w.Ui.IsPlayingGesture);
        // The icon's pivot stays where it was let go, at the slot's centre, now under the slot.
        Assert.Equal(w.Ui.ScreenRect(slotB).Center, icon.GetComponent<UiRect>()!.ScreenPosition);
    }

    [Fact]
    public void Dragging_back_onto_a_full_slot_leaves_the_icon_where_the_drag_began()
    {
        var w = new UiWorld();
        var canvas = w.Canvas("Inventory");
        var slotA = w.Box("slotA", canvas, 100, 100, 100, 100);
        var slotB = w.Box("slotB", canvas, 500, 100, 100, 100);
        w.Add<IconSlot>(slotA);
        w.Add<IconSlot>(slotB);
        var icon = w.Box("icon", slotA, 10, 10, 80, 80);
        w.Add<DraggedIcon>(icon);
        var other = w.Box("other", slotB, 10, 10, 80, 80);
        w.Start();

        // The pointer ends over the icon already in slot B: the drop bubbles up from it to slot B, which is full.
        w.Ui.Drag(icon, other, frames: 3);
        w.Step(5);
        Assert.Equal(new[] { "slotB:drop icon", "icon:end under slotA" }, w.Log.Skip(4));
        Assert.Same(slotA.Transform, icon.Transform.Parent);
    }

    public static TheoryData<string, string?> FallThroughCases => new()
    {
        // A picture inside the slot covers the point: the slot is its nearest ancestor with a drop handler.
        { "child of the slot covers it", "slot:drop dragged" },
        // A sibling drawn over the slot has no handler and no such ancestor: the next object under the pointer takes it.
        { "sibling drawn over the slot", "slot:drop dragged" },
        // The covering picture belongs to another target: its own ancestor wins over the slot below.
        { "child of another target covers the slot", "other:drop dragged" },
        { "no drop target under the pointer", null },
        // The dragged box follows the pointer and takes drops itself: it is never its own target.
        { "the dragged object is a drop target under the pointer", "slot:drop dragged" },
    };

    [Theory]
    [MemberData(nameof(FallThroughCases))]
    public void A_drop_on_something_that_takes_no_drops_falls_through_to_what_lies_under_it(string arrangement, string? expectedDrop)
    {
        var w = new UiWorld();
        var canvas = w.Canvas("C");
        var dragged = w.Box("dragged", canvas, 0, 0, 50, 50);
        w.Add<PointerRecorder>(dragged);
        var slot = w.Box("slot", canvas, 400, 300, 200, 200);
        if (arrangement != "no drop target under the pointer") w.Add<DropRecorder>(slot);
        SceneObject cover;
        switch (arrangement)
        {
            case "child of the slot covers it":
                cover = w.Box("cover", slot, 50, 50, 100, 100);
                break;
            case "sibling drawn over the slot":
                cover = w.Box("cover", canvas, 450, 350, 100, 100);
                break;
            case "child of another target covers the slot":
                var other = w.Box("other", canvas, 900, 300, 100, 100);
                w.Add<DropRecorder>(other);
                cover = w.Box("cover", other, -450, 50, 100, 100);
                break;
            case "the dragged object is a drop target under the pointer":
                w.Add<DropRecorder>(dragged);
                dragged.AddComponent<FollowPointer>();
                cover = w.Box("cover", slot, 50, 50, 100, 100);
                dragged.Transform.SetAsLastSibling();   // drawn over everything, like a lifted icon
                break;
            default:
                cover = w.Box("cover", slot, 50, 50, 100, 100);
                break;
        }
        w.Start();

        w.Ui.Drag(dragged, cover, frames: 2);
        w.Step(4);

        var afterDrags = w.Log.SkipWhile(l => l != "dragged:up").Skip(1).ToArray();
        var expected = expectedDrop is null ? new[] { "dragged:end" } : new[] { expectedDrop, "dragged:end" };
        Assert.Equal(expected, afterDrags);
    }

    [Fact]
    public void Pointer_down_begin_drag_and_drags_come_in_order_and_a_drag_is_no_click()
    {
        var w = new UiWorld();
        var canvas = w.Canvas("C");
        var box = w.Box("box", canvas, 100, 100, 200, 200);
        w.Add<PointerRecorder>(box);
        w.Start();

        w.Ui.PointerDown(new Vector2(150, 150));
        w.Ui.PointerMove(new Vector2(155, 150)); // under the threshold: no drag yet
        w.Step();
        Assert.Equal(new[] { "box:down" }, w.Log);

        w.Ui.PointerMove(new Vector2(170, 150));
        w.Ui.PointerMove(new Vector2(190, 150));
        w.Ui.PointerUp();
        w.Step();
        Assert.Equal(new[] { "box:down", "box:begin", "box:drag", "box:drag", "box:up", "box:end" }, w.Log);

        // Without moving far enough the same gesture is a click.
        w.Log.Clear();
        w.Ui.PointerDown(new Vector2(150, 150));
        w.Ui.PointerMove(new Vector2(155, 152));
        w.Ui.PointerUp();
        w.Step();
        Assert.Equal(new[] { "box:down", "box:up", "box:click" }, w.Log);
    }
}
