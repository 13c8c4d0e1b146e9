/*
 * Drives an InputSystem through its device state and checks how an override, set by binding id,
 * changes which control moves an action. Most tests build the controls, call Set, change a device,
 * run Frame and then read the action. That order matters, because neither a device change nor an
 * override shows in an action's value before the next Frame. Other tests look at the override
 * store itself: its version, its Changed event, the paths it refuses and the spelling it keeps.
 * The binding ids and the enabled actions come from InputTestAssets.
 */
using System.Numerics;
using Deadlane.Engine.Input;
using static Deadlane.Engine.Tests.Input.InputTestAssets;

namespace Deadlane.Engine.Tests.Input;

/// <summary>Remapped keys and buttons: kept by the input system, followed by every copy of an asset it updates.</summary>
public class BindingOverrideTests
{
    /// <summary>
    /// Fails the test at once with the store's own reason if the override is refused, so a bad path
    /// cannot pass for an override that has no effect.
    /// </summary>
    private static void Set(InputSystem system, Guid id, string path)
    {
        Assert.True(system.Overrides.TrySet(id, path, out var problem), problem);
    }

    [Fact]
    public void A_part_moved_to_another_key_is_driven_by_that_key_only_in_every_copy_of_the_asset()
    {
        var system = new InputSystem();
        // One copy is made before the override and one after it, so the test covers both an asset
        // already in use and one loaded later.
        var (before, _) = EnabledControls(system);
        system.Frame();
        Set(system, RightKeyId, "<Keyboard>/l");
        var (after, _) = EnabledControls(system);

        // D is the part's own key in the asset. It stays down for the rest of the test, so every
        // later value also shows that D no longer counts.
        system.Devices.SetKey(Key.D, true);
        system.Frame();
        Assert.Equal(Vector2.Zero, before.Value());
        Assert.Equal(Vector2.Zero, after.Value());

        system.Devices.SetKey(Key.L, true);
        system.Frame();
        Assert.Equal(Vector2.UnitX, before.Value());
        Assert.Equal(Vector2.UnitX, after.Value());

        // The other key on the same part is left as it was.
        system.Devices.SetKey(Key.L, false);
        // Right has a second binding with its own id, so moving the first to L leaves the arrow
        // working.
        system.Devices.SetKey(Key.RightArrow, true);
        system.Frame();
        Assert.Equal(Vector2.UnitX, before.Value());
    }

    [Fact]
    public void An_override_counts_from_the_next_input_stage_and_the_asset_keeps_its_own_path()
    {
        var system = new InputSystem();
        var (move, _) = EnabledControls(system);
        system.Devices.SetKey(Key.D, true);
        system.Frame();
        Set(system, RightKeyId, "<Keyboard>/l");
        // No frame has run since the override was set, so the action still holds the value D gave
        // it in the last one.
        Assert.Equal(Vector2.UnitX, move.Value());
        system.Frame();
        Assert.Equal(Vector2.Zero, move.Value());

        int index = move.ActionMap.Asset.FindBinding(RightKeyId, out var owner);
        Assert.Same(move, owner);
        // The binding keeps the path from the asset; only the effective path shows the override.
        Assert.Equal("<Keyboard>/d", move.Bindings[index].Path);
        Assert.Equal("<Keyboard>/l", move.GetEffectivePath(index));
        // An unknown id gives index -1 and a null owner, not an exception.
        Assert.Equal(-1, move.ActionMap.Asset.FindBinding(Guid.NewGuid(), out var none));
        Assert.Null(none);
    }

    [Fact]
    public void A_part_moved_to_a_gamepad_button_counts_as_a_gamepad_binding()
    {
        var system = new InputSystem();
        var (move, _) = EnabledControls(system);
        // Only gamepad bindings may drive now. The up part was a keyboard binding, so it passes
        // this filter only if it is judged by its overridden path.
        move.ActionMap.Asset.Devices = new[] { InputDeviceKind.Gamepad };
        Set(system, UpKeyId, "<Gamepad>/buttonNorth");
        system.Devices.SetButton(GamepadButton.North, true);
        system.Frame();
        Assert.Equal(Vector2.UnitY, move.Value());

        // North is still held, so the value falls to zero through the filter alone.
        move.ActionMap.Asset.Devices = new[] { InputDeviceKind.Keyboard };
        system.Frame();
        Assert.Equal(Vector2.Zero, move.Value());
    }

    [Fact]
    public void A_button_action_follows_its_override()
    {
        var system = new InputSystem();
        var (_, pause) = EnabledControls(system);
        Set(system, EscapeId, "<Keyboard>/p");
        system.Devices.SetKey(Key.Escape, true);
        system.Frame();
        Assert.False(pause.WasPressedThisFrame());
        system.Devices.SetKey(Key.P, true);
        system.Frame();
        Assert.True(pause.WasPressedThisFrame());
    }

    /// <summary>
    /// The cases include an unknown key, a stick, an unknown gamepad button, a mouse button and a
    /// path that names no device.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/zz", "'<Keyboard>/zz' is not a key or gamepad button")]
    [InlineData("<Gamepad>/leftStick", "'<Gamepad>/leftStick' is not a key or gamepad button")]
    [InlineData("<Gamepad>/buttonMiddle", "'<Gamepad>/buttonMiddle' is not a key or gamepad button")]
    [InlineData("<Mouse>/leftButton", "'<Mouse>/leftButton' is not a key or gamepad button")]
    [InlineData("Dpad", "'Dpad' is not a key or gamepad button")]
    [InlineData("", "'' is not a key or gamepad button")]
    public void A_path_that_is_no_key_or_button_is_refused_and_changes_nothing(string path, string expected)
    {
        var system = new InputSystem();
        var (move, _) = EnabledControls(system);
        int changed = 0;
        system.Overrides.Changed += () => changed++;
        Assert.False(system.Overrides.TrySet(RightKeyId, path, out var problem));
        Assert.Equal(expected, problem);
        // A refusal must leave no trace: no new version, no Changed event and no stored entry. The
        // D key below then shows that the binding still follows the asset.
        Assert.Equal(0, system.Overrides.Version);
        Assert.Equal(0, changed);
        Assert.Empty(system.Overrides.All);
        system.Devices.SetKey(Key.D, true);
        system.Frame();
        Assert.Equal(Vector2.UnitX, move.Value());
    }

    [Fact]
    public void Paths_are_kept_in_their_canonical_spelling_and_setting_the_same_again_is_no_change()
    {
        var overrides = new InputSystem().Overrides;
        Assert.True(overrides.TrySet(RightKeyId, "<KEYBOARD>/RightArrow", out _));
        Assert.True(overrides.TryGet(RightKeyId, out var path));
        Assert.Equal("<Keyboard>/rightArrow", path);
        // This spelling differs only in case and leads to the same canonical path, so the call
        // succeeds but the version stays at 1.
        Assert.True(overrides.TrySet(RightKeyId, "<keyboard>/rightarrow", out _));
        Assert.Equal(1, overrides.Version);
        // The path is valid here, so the refusal comes from the id alone.
        Assert.False(overrides.TrySet(Guid.Empty, "<Keyboard>/l", out var problem));
        Assert.Equal("a binding without an id cannot be remapped", problem);
    }

    [Fact]
    public void Remove_and_Clear_give_the_asset_paths_back_and_each_change_is_counted()
    {
        var system = new InputSystem();
        var (move, pause) = EnabledControls(system);
        var versions = new List<int>();
        // Reads the version inside the handler, which shows that it has already been raised when
        // Changed is called.
        system.Overrides.Changed += () => versions.Add(system.Overrides.Version);
        Set(system, RightKeyId, "<Keyboard>/l");
        Set(system, EscapeId, "<Keyboard>/p");
        Assert.Equal(2, system.Overrides.All.Count);

        Assert.True(system.Overrides.Remove(RightKeyId));
        // Nothing is left to remove, so the call returns false and raises no event.
        Assert.False(system.Overrides.Remove(RightKeyId));
        system.Devices.SetKey(Key.D, true);
        system.Devices.SetKey(Key.Escape, true);
        system.Frame();
        Assert.Equal(Vector2.UnitX, move.Value());
        // Escape is down but pause is still bound to P, so removing one override has not touched
        // the other.
        Assert.False(pause.IsPressed());

        system.Overrides.Clear();
        system.Overrides.Clear();
        system.Frame();
        Assert.True(pause.IsPressed());
        Assert.False(system.Overrides.TryGet(EscapeId, out _));
        // Two sets, one remove and one clear make four changes; the repeated Remove and the
        // repeated Clear add none.
        Assert.Equal(new[] { 1, 2, 3, 4 }, versions);
    }

    [Theory]
    [InlineData("stick")]
    [InlineData("composite")]
    public void An_override_on_a_stick_or_a_composite_is_ignored(string binding)
    {
        var system = new InputSystem();
        var (move, _) = EnabledControls(system);
        var id = binding == "stick" ? StickId : CompositeId;
        // The store accepts these ids, since Set would fail otherwise. The override is passed over
        // when the binding is read, as the effective path at the end confirms.
        Set(system, id, "<Keyboard>/k");
        system.Devices.SetKey(Key.K, true);
        system.Frame();
        Assert.Equal(Vector2.Zero, move.Value());

        // The stick and the composite's own parts still drive.
        system.Devices.GamepadLeftStick = new(0.3f, 0.4f);
        system.Frame();
        Assert.Equal(new Vector2(0.3f, 0.4f), move.Value());
        system.Devices.GamepadLeftStick = Vector2.Zero;
        system.Devices.SetKey(Key.W, true);
        system.Frame();
        Assert.Equal(Vector2.UnitY, move.Value());
        int index = move.ActionMap.Asset.FindBinding(id, out _);
        Assert.Equal(move.Bindings[index].Path, move.GetEffectivePath(index));
    }

    [Fact]
    public void Frames_with_overrides_in_place_allocate_nothing()
    {
        var system = new InputSystem();
        var (move, pause) = EnabledControls(system);
        Set(system, RightKeyId, "<Gamepad>/dpad/right");
        Set(system, EscapeId, "<Keyboard>/p");
        var time = new Deadlane.Engine.Timing.GameTime();
        // One frame runs before the count starts, so that work done only once is not measured.
        system.Advance(time);
        // The counter covers only the current thread, so the measured frames must all run on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // P is down on even frames and up on odd ones, and the stick's x runs through 0, 0.3
            // and 0.6, so the loop measures changing input and not an idle system.
            system.Devices.SetKey(Key.P, i % 2 == 0);
            system.Devices.GamepadLeftStick = new(i % 3 * 0.3f, 0f);
            system.Advance(time);
            _ = move.Value();
            _ = pause.WasPressedThisFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
