using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Tests.Inventory;

namespace Deadlane.Game.Tests.Flow;

/// <summary>A player with keys and a gamepad only, on a <see cref="LevelSession"/>: taps, and walks of the focus.</summary>
public sealed class FocusKeys(LevelSession session)
{
    public LevelSession S { get; } = session;
    public UiFocus Focus { get; } = session.Host.Runtime.Require<UiFocus>();
    public InputDeviceState Devices => S.Host.Input.Devices;

    /// <summary>The focused object as "Parent/Name", so the rows' own buttons (Volume/Up) can be told apart.</summary>
    public string? Focused => Focus.Focused is { } f ? $"{f.Transform.Parent?.SceneObject.Name}/{f.Name}" : null;

    public void Tap(Key key)
    {
        Devices.SetKey(key, true);
        S.Step();
        Devices.SetKey(key, false);
        S.Step();
    }

    public void Tap(GamepadButton button)
    {
        Devices.SetButton(button, true);
        S.Step();
        Devices.SetButton(button, false);
        S.Step();
    }

    /// <summary>
    /// Walks the focus to the first active object named <paramref name="name"/> by arrow presses alone, each toward it
    /// on its longer axis (the shorter one when that way is blocked), as a player who can see it would.
    /// </summary>
    public void Reach(string name) => Reach(S.Find(name));

    public void Reach(SceneObject target)
    {
        string name = target.Name;
        if (!Focus.RingShown) Tap(Key.DownArrow);
        for (int i = 0; i < 40 && Focus.Focused != target; i++)
        {
            var from = Focus.FocusedRect.Center;
            var to = S.Host.Ui.ScreenRect(target).Center;
            var d = to - from;
            var before = Focus.Focused;
            bool horizontal = MathF.Abs(d.X) > MathF.Abs(d.Y);
            Tap(Way(d, horizontal));
            if (Focus.Focused == before) Tap(Way(d, !horizontal));
        }
        Assert.True(Focus.Focused == target, $"the keys never reached '{name}' (stuck on {Focused})");
    }

    private static Key Way(System.Numerics.Vector2 d, bool horizontal) =>
        horizontal ? (d.X > 0 ? Key.RightArrow : Key.LeftArrow) : (d.Y > 0 ? Key.DownArrow : Key.UpArrow);

    public static SceneObject? Under(SceneObject obj) => obj.Transform.Parent?.SceneObject;
}
