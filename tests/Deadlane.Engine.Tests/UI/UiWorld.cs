using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Tests.UI;

/// <summary>A runtime with the UI installed and a scene of canvases and boxes built in code.</summary>
public sealed class UiWorld
{
    public const float Frame = 1f / 60f;

    public UiWorld(float screenWidth = 1280, float screenHeight = 720)
    {
        Runtime = new GameRuntime(1);
        Ui = UiSystem.Install(Runtime);
        Ui.ScreenSize = new Vector2(screenWidth, screenHeight);
        Scene = new Scene("T");
    }

    public GameRuntime Runtime { get; }
    public UiSystem Ui { get; }
    public Scene Scene { get; }
    public List<string> Log { get; } = new();

    public SceneObject Canvas(string name, int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        Scene.Add(obj);
        return obj;
    }

    /// <summary>An object under <paramref name="parent"/> whose rectangle has its top-left corner at (x, y) of the parent's.</summary>
    public SceneObject Box(string name, SceneObject parent, float x, float y, float w, float h, bool image = true)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<UiRect>();
        rect.SetAnchors(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        if (image) obj.AddComponent<Image>();
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        return obj;
    }

    public T Add<T>(SceneObject obj) where T : Component, new()
    {
        var c = obj.AddComponent<T>();
        if (c is Recorder r) r.Log = Log;
        return c;
    }

    public UiWorld Start()
    {
        Assert.True(Runtime.Scenes.LoadNow(Scene));
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }
}

/// <summary>Writes what it hears into a log shared by the fixture.</summary>
public abstract class Recorder : Component
{
    public List<string> Log = new();
    protected void Note(string what) => Log.Add($"{Name}:{what}");
}

/// <summary>Hears every pointer event but the drop.</summary>
public sealed class PointerRecorder : Recorder, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnBeginDrag(PointerEventData e) => Note("begin");
    public void OnDrag(PointerEventData e) => Note("drag");
    public void OnEndDrag(PointerEventData e) => Note("end");
}

/// <summary>Keeps its object's pivot on the pointer while dragged.</summary>
public sealed class FollowPointer : Component, IDragHandler
{
    public void OnDrag(PointerEventData e) => GetComponent<UiRect>()!.ScreenPosition = e.Position;
}

/// <summary>A drop target that names what was dropped on it.</summary>
public sealed class DropRecorder : Recorder, IDropHandler
{
    public void OnDrop(PointerEventData e) => Note($"drop {e.PointerDrag?.Name}");
}

/// <summary>
/// An icon that is dragged the way the inventory drags its icons: lifted to the root and no longer a
/// ray-cast target while dragged, attached at the end of the drag under whatever a drop target chose.
/// </summary>
public abstract class LiftedIcon : Recorder, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Transform? Destination;

    public void OnBeginDrag(PointerEventData e)
    {
        Note("begin");
        Destination = Transform.Parent;
        var root = Transform;
        while (root.Parent is not null) root = root.Parent;
        GetComponent<UiRect>()!.SetParent(root);
        GetComponent<Image>()!.RaycastTarget = false;
    }

    public void OnDrag(PointerEventData e)
    {
        Note("drag");
        GetComponent<UiRect>()!.ScreenPosition = e.Position;
    }

    public void OnEndDrag(PointerEventData e)
    {
        Note($"end under {Destination?.SceneObject.Name}");
        Settle(GetComponent<UiRect>()!);
        GetComponent<Image>()!.RaycastTarget = true;
    }

    /// <summary>Puts the icon under <see cref="Destination"/> as the drag ends.</summary>
    protected virtual void Settle(UiRect rect) => rect.SetParent(Destination);
}

/// <summary>A lifted icon that also hears clicks.</summary>
public sealed class DraggedIcon : LiftedIcon, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => Note("click");
}

/// <summary>A slot that takes a dragged icon when it has no child yet.</summary>
public sealed class IconSlot : Recorder, IDropHandler
{
    public void OnDrop(PointerEventData e)
    {
        Note($"drop {e.PointerDrag?.Name}");
        if (Transform.ChildCount == 0 && e.PointerDrag?.GetComponent<DraggedIcon>() is { } icon) icon.Destination = Transform;
        else if (Transform.ChildCount == 0 && e.PointerDrag?.GetComponent<CarriedIcon>() is { } carried) carried.Destination = Transform;
    }
}

/// <summary>Operations for buttons to call by name.</summary>
public sealed class ClickTarget : Recorder
{
    public int Total;
    public void Hit() => Note("Hit");
    public void Add(int amount)
    {
        Total += amount;
        Note($"Add {amount}");
    }
}
