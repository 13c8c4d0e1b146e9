/*
 * Tests the PlayerInput wrapper and the asset inside it: values, remapping, control schemes,
 * callbacks, forwarding and the exact bindings. The constructor gives each test its own runtime
 * and input system, and NewInput makes wrappers that attach to that system. A test sets device
 * state, calls Frame to let the system process it, and then reads Move or the calls recorded by a
 * Receiver. The tests of the asset's content need no frame and leave the wrapper disabled.
 */
using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Input;
using Deadlane.Engine.Timing;
using Deadlane.Game.Player;

namespace Deadlane.Game.Tests.Player;

/// <summary>
/// The current runtime is static state, so these tests must not run beside others that replace it.
/// </summary>
[Collection("Static state")]
public sealed class PlayerInputTests : IDisposable
{
    private readonly GameRuntime runtime = new();
    private readonly InputSystem system;
    /// <summary>
    /// The wrappers made by NewInput, kept so that Dispose can release them even when a test fails
    /// halfway.
    /// </summary>
    private readonly List<PlayerInput> wrappers = new();

    public PlayerInputTests()
    {
        system = InputSystem.Install(runtime);
        // The wrappers made below without a system attach to the current runtime's, as the game's static entry does.
        runtime.MakeCurrent();
    }

    /// <summary>
    /// xUnit calls this after each test. The wrappers go first, while their runtime is still
    /// current. One test disposes its wrapper itself, so a second Dispose on the same wrapper has
    /// to be harmless.
    /// </summary>
    public void Dispose()
    {
        foreach (var w in wrappers) w.Dispose();
        runtime.ClearCurrent();
    }

    /// <summary>
    /// Tests that look only at content or scheme lookup pass false, and the wrapper then stays
    /// disabled.
    /// </summary>
    private PlayerInput NewInput(bool enable = true)
    {
        var input = new PlayerInput();
        wrappers.Add(input);
        if (enable) input.Enable();
        return input;
    }

    /// <summary>
    /// Runs one input update. A key or stick set on the devices shows in the actions only after
    /// this, so each change a test wants noticed needs its own frame.
    /// </summary>
    private void Frame() => system.Advance(new GameTime());

    private static Vector2 Move(PlayerInput input) => input.Player.Move.ReadValue<Vector2>();

    /// <summary>
    /// Records the callbacks in the order they arrive. Move is kept apart from the buttons, so a
    /// test can compare bare phases for it, while button entries carry the action's name.
    /// </summary>
    private sealed class Receiver : IPlayerActions
    {
        public readonly List<InputActionPhase> Calls = new();
        public readonly List<string> ButtonCalls = new();
        public void OnMove(InputAction.CallbackContext context) => Calls.Add(context.Phase);
        public void OnPause(InputAction.CallbackContext context) => ButtonCalls.Add($"Pause {context.Phase}");
        public void OnFullScreen(InputAction.CallbackContext context) => ButtonCalls.Add($"FullScreen {context.Phase}");
        public void OnStartRun(InputAction.CallbackContext context) => ButtonCalls.Add($"StartRun {context.Phase}");
    }

    // ----- the value of Move -----

    [Fact]
    public void With_no_input_Move_reads_zero()
    {
        var input = NewInput();
        Frame();
        Assert.Equal(Vector2.Zero, Move(input));
    }

    [Fact]
    public void Holding_W_and_D_moves_up_and_right()
    {
        var input = NewInput();
        system.Devices.SetKey(Key.W, true);
        system.Devices.SetKey(Key.D, true);
        Frame();
        var v = Move(input);
        Assert.True(v.X > 0f && v.Y > 0f, $"got {v}");
        // Up and right together are scaled to length 1, about (0.71, 0.71), so a diagonal is no
        // faster than a straight move.
        Assert.Equal(1f, v.Length(), 4);
    }

    /// <summary>
    /// For the sticks x and y are both the input and the expected result, while for keys and the
    /// d-pad they are only the expected result. The joystick's (-0.3, 0.4) has length 0.5 and must
    /// arrive unchanged, so sticks are not scaled to length 1 as the key pairs are.
    /// </summary>
    [Theory]
    [InlineData("left arrow", -1f, 0f)]
    [InlineData("down arrow", 0f, -1f)]
    [InlineData("gamepad", 0.6f, -0.8f)]
    [InlineData("joystick", -0.3f, 0.4f)]
    [InlineData("xr", 0.5f, 0.5f)]
    [InlineData("d-pad right", 1f, 0f)]
    [InlineData("d-pad up", 0f, 1f)]
    public void Every_bound_device_drives_Move(string device, float x, float y)
    {
        var input = NewInput();
        var d = system.Devices;
        // A name without a case sets no device, so its row would read zero and fail the assertion.
        switch (device)
        {
            case "left arrow": d.SetKey(Key.LeftArrow, true); break;
            case "down arrow": d.SetKey(Key.DownArrow, true); break;
            case "gamepad": d.GamepadLeftStick = new(x, y); break;
            case "joystick": d.JoystickStick = new(x, y); break;
            case "xr": d.XRPrimary2DAxis = new(x, y); break;
            case "d-pad right": d.SetButton(GamepadButton.DpadRight, true); break;
            case "d-pad up": d.SetButton(GamepadButton.DpadUp, true); break;
        }
        Frame();
        Assert.Equal(new Vector2(x, y), Move(input));
    }

    [Fact]
    public void A_disabled_wrapper_reads_zero_while_input_is_held()
    {
        var input = NewInput();
        system.Devices.GamepadLeftStick = new(1f, 0f);
        Frame();
        Assert.Equal(new Vector2(1f, 0f), Move(input));

        // The stick is not released, so the zero that follows comes from disabling alone.
        input.Disable();
        Frame();
        Assert.Equal(Vector2.Zero, Move(input));
        Assert.False(input.Player.enabled);
    }

    [Fact]
    public void The_binding_mask_forwards_to_the_asset()
    {
        var input = NewInput();
        // The mask leaves only bindings of the Gamepad group active, which shuts out the W key.
        input.bindingMask = InputBinding.MaskByGroup("Gamepad");
        Assert.Equal(input.asset.BindingMask, input.bindingMask);
        system.Devices.SetKey(Key.W, true);
        Frame();
        Assert.Equal(Vector2.Zero, Move(input));

        // W is still held, and clearing the mask brings it back on the next frame without a new
        // press.
        input.bindingMask = null;
        Frame();
        Assert.Equal(new Vector2(0f, 1f), Move(input));
    }

    [Fact]
    public void The_device_list_forwards_to_the_asset()
    {
        var input = NewInput();
        // With only the joystick listed, the gamepad's stick no longer reaches Move.
        input.devices = new[] { InputDeviceKind.Joystick };
        system.Devices.GamepadLeftStick = new(1f, 0f);
        Frame();
        Assert.Equal(Vector2.Zero, Move(input));
        Assert.Equal(new[] { InputDeviceKind.Joystick }, input.devices);
    }

    // ----- two wrappers -----

    [Fact]
    public void Every_wrapper_follows_a_remapped_key_of_the_input_system()
    {
        // One wrapper is made before the override and one after it, because both have to follow
        // it: the override belongs to the input system and not to one wrapper's asset.
        var first = NewInput();
        var moveRightOnD = new Guid("6216f774-37c5-4a1f-88e8-e28658b3cf34");
        Assert.True(system.Overrides.TrySet(moveRightOnD, "<Keyboard>/l", out var problem), problem);
        var second = NewInput();
        int index = second.FindBinding(moveRightOnD, out var action);
        // Path keeps what the asset defines, and only GetEffectivePath takes the override into
        // account.
        Assert.Equal("<Keyboard>/d", action!.Bindings[index].Path);
        Assert.Equal("<Keyboard>/l", action.GetEffectivePath(index));
        Assert.Equal("L", InputControlPath.DisplayName(action.GetEffectivePath(index)));

        system.Devices.SetKey(Key.D, true);
        Frame();
        Assert.Equal(Vector2.Zero, Move(first));
        Assert.Equal(Vector2.Zero, Move(second));
        // D stays held from the frame before and adds nothing, so the result comes from L alone.
        system.Devices.SetKey(Key.L, true);
        Frame();
        Assert.Equal(Vector2.UnitX, Move(first));
        Assert.Equal(Vector2.UnitX, Move(second));
    }

    [Fact]
    public void Two_wrappers_are_independent()
    {
        // Each wrapper has its own asset, so an action of one is foreign to the other, and
        // disabling one leaves the other reading the same key.
        var moveInput = NewInput();
        var lookInput = NewInput();
        Assert.NotSame(moveInput.asset, lookInput.asset);
        Assert.False(moveInput.Contains(lookInput.Player.Move));

        moveInput.Disable();
        system.Devices.SetKey(Key.UpArrow, true);
        Frame();

        Assert.False(moveInput.Player.enabled);
        Assert.True(lookInput.Player.enabled);
        Assert.Equal(Vector2.Zero, Move(moveInput));
        Assert.Equal(new Vector2(0f, 1f), Move(lookInput));
    }

    // ----- control schemes -----

    public static TheoryData<string, int> Schemes => new()
    {
        { "Keyboard&Mouse", 0 }, { "Gamepad", 1 }, { "Touch", 2 }, { "Joystick", 3 }, { "XR", 4 },
    };

    /// <summary>
    /// Goes through the wrapper's properties, because reading one of them is what fills the index
    /// it caches.
    /// </summary>
    private static InputControlScheme Scheme(PlayerInput input, string name) => name switch
    {
        "Keyboard&Mouse" => input.KeyboardMouseScheme,
        "Gamepad" => input.GamepadScheme,
        "Touch" => input.TouchScheme,
        "Joystick" => input.JoystickScheme,
        "XR" => input.XRScheme,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Returns the cache field by reference, so that a test can write to it as well as read it. The
    /// value is -1 until the matching scheme property is first read.
    /// </summary>
    private static ref int SchemeIndex(PlayerInput input, string name)
    {
        switch (name)
        {
            case "Keyboard&Mouse": return ref input.m_KeyboardMouseSchemeIndex;
            case "Gamepad": return ref input.m_GamepadSchemeIndex;
            case "Touch": return ref input.m_TouchSchemeIndex;
            case "Joystick": return ref input.m_JoystickSchemeIndex;
            case "XR": return ref input.m_XRSchemeIndex;
            default: throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// For XR the index goes from -1 to 4, then (4 + 1) % 5 gives 0. The XR property must then
    /// return the first scheme, Keyboard&amp;Mouse, which a fresh lookup by name would not do.
    /// </summary>
    [Theory]
    [MemberData(nameof(Schemes))]
    public void A_scheme_property_looks_its_scheme_up_once_and_then_reuses_the_index(string name, int index)
    {
        var input = NewInput(enable: false);
        Assert.Equal(-1, SchemeIndex(input, name));

        Assert.Equal(name, Scheme(input, name).Name);
        Assert.Equal(index, SchemeIndex(input, name));

        // A later call trusts the cached index: point it elsewhere and the property follows it.
        int other = (index + 1) % input.controlSchemes.Count;
        // Assigns through the returned reference and so changes the wrapper's own field.
        SchemeIndex(input, name) = other;
        Assert.Same(input.controlSchemes[other], Scheme(input, name));
    }

    // ----- callback receivers -----

    [Fact]
    public void AddCallbacks_with_the_same_receiver_twice_registers_it_once()
    {
        // Besides the repeated receiver, a null one is ignored and not listed.
        var input = NewInput();
        var receiver = new Receiver();
        input.Player.AddCallbacks(receiver);
        input.Player.AddCallbacks(receiver);
        input.Player.AddCallbacks(null!);
        Assert.Equal(new IPlayerActions[] { receiver }, input.m_PlayerActionsCallbackInterfaces);

        system.Devices.SetKey(Key.S, true);
        Frame();
        system.Devices.SetKey(Key.S, false);
        Frame();
        // Pressing gives Started and Performed in one frame, and releasing gives Canceled. A
        // receiver registered twice would have recorded six calls.
        Assert.Equal(new[] { InputActionPhase.Started, InputActionPhase.Performed, InputActionPhase.Canceled }, receiver.Calls);

        system.Devices.SetButton(GamepadButton.Start, true);
        system.Devices.SetKey(Key.F11, true);
        Frame();
        system.Devices.SetButton(GamepadButton.Start, false);
        Frame();
        // Start and F11 go down in the same frame, and Pause reports first, matching the order of
        // the actions in the map. F11 is never released, so FullScreen gets no Canceled.
        Assert.Equal(new[] { "Pause Started", "Pause Performed", "FullScreen Started", "FullScreen Performed", "Pause Canceled" }, receiver.ButtonCalls);
    }

    [Fact]
    public void RemoveCallbacks_unregisters_a_listed_receiver_and_ignores_others()
    {
        var input = NewInput();
        var listed = new Receiver();
        var direct = new Receiver();
        input.Player.AddCallbacks(listed);
        // Only Performed is hooked up by hand, which is why a single phase is expected below,
        // without Started.
        input.Player.Move.Performed += direct.OnMove;  // registered by hand, not through the list

        input.Player.RemoveCallbacks(listed);
        // This receiver was never listed, so the call must leave its own handler in place.
        input.Player.RemoveCallbacks(direct);
        Assert.Empty(input.m_PlayerActionsCallbackInterfaces);

        system.Devices.JoystickStick = new(0.5f, 0f);
        Frame();
        Assert.Empty(listed.Calls);
        Assert.Equal(new[] { InputActionPhase.Performed }, direct.Calls);
    }

    /// <summary>
    /// Unregistering detaches the handlers but does not touch the list, unlike RemoveCallbacks,
    /// which does both.
    /// </summary>
    [Fact]
    public void UnregisterCallbacks_stops_notifications_but_keeps_the_receiver_listed()
    {
        var input = NewInput();
        var receiver = new Receiver();
        input.Player.AddCallbacks(receiver);
        input.Player.UnregisterCallbacks(receiver);

        system.Devices.JoystickStick = new(0.5f, 0f);
        Frame();
        Assert.Empty(receiver.Calls);
        Assert.Equal(new IPlayerActions[] { receiver }, input.m_PlayerActionsCallbackInterfaces);
    }

    /// <summary>
    /// The receivers set before are both unlisted and detached, so neither hears the stick move.
    /// </summary>
    [Fact]
    public void SetCallbacks_replaces_every_receiver_with_the_given_one()
    {
        var input = NewInput();
        var first = new Receiver();
        var second = new Receiver();
        var third = new Receiver();
        input.Player.AddCallbacks(first);
        input.Player.AddCallbacks(second);

        input.Player.SetCallbacks(third);
        Assert.Equal(new IPlayerActions[] { third }, input.m_PlayerActionsCallbackInterfaces);
        system.Devices.GamepadLeftStick = new(0f, 1f);
        Frame();
        Assert.Empty(first.Calls);
        Assert.Empty(second.Calls);
        Assert.Equal(new[] { InputActionPhase.Started, InputActionPhase.Performed }, third.Calls);

        // Null clears the list without adding anything. Letting go of the stick would have sent
        // Canceled, so a count that stays at 2 shows that the handlers are gone as well.
        input.Player.SetCallbacks(null!);
        Assert.Empty(input.m_PlayerActionsCallbackInterfaces);
        system.Devices.GamepadLeftStick = Vector2.Zero;
        Frame();
        Assert.Equal(2, third.Calls.Count);
    }

    // ----- the wrapper's forwarding -----

    [Fact]
    public void The_wrapper_exposes_the_Player_map_and_its_actions()
    {
        var input = NewInput(enable: false);
        // The assignment converts the Player accessor to the action map behind it, the same object
        // that Get returns.
        InputActionMap map = input.Player;
        Assert.Same(input.m_Player, map);
        Assert.Same(input.m_Player, input.Player.Get());
        Assert.Same(input.m_Player_Move, input.Player.Move);
        Assert.Same(input.m_Player_Move, input.FindAction("Move"));
        // An action is found by its bare name or with its map in front, and both lead to the same
        // object.
        Assert.Same(input.m_Player_Move, input.FindAction("Player/Move", throwIfNotFound: true));
        Assert.Same(input.m_Player_Pause, input.Player.Pause);
        Assert.Same(input.m_Player_Pause, input.FindAction("Pause"));
        Assert.Same(input.m_Player_FullScreen, input.Player.FullScreen);
        Assert.Same(input.m_Player_FullScreen, input.FindAction("Player/FullScreen"));
        // An unknown name gives null unless throwIfNotFound is passed.
        Assert.Null(input.FindAction("Jump"));
        Assert.True(input.Contains(input.m_Player_Move));
        Assert.Same(input.m_Player_StartRun, input.Player.StartRun);
        // Enumerating the wrapper yields the actions in the order of the map.
        Assert.Equal(new[] { input.m_Player_Move, input.m_Player_Pause, input.m_Player_FullScreen, input.m_Player_StartRun }, input.ToArray());

        Assert.False(input.Player.enabled);
        input.Player.Enable();
        // Enabling the map also enables its actions, here seen on Move.
        Assert.True(input.Player.enabled && input.m_Player_Move.Enabled);
        input.Player.Disable();
        Assert.False(input.m_Player_Move.Enabled);
    }

    [Fact]
    public void FindBinding_finds_the_first_binding_of_a_scheme_group()
    {
        var input = NewInput(enable: false);
        // Move has 16 bindings, and the joystick's is the last, at index 15.
        Assert.Equal(15, input.FindBinding(InputBinding.MaskByGroup(input.JoystickScheme.BindingGroup), out var action));
        Assert.Same(input.m_Player_Move, action);
        // The first two bindings, the gamepad stick and the WASD composite, are not in the
        // keyboard group, so the W key at index 2 is the first match.
        Assert.Equal(2, input.FindBinding(InputBinding.MaskByGroup("Keyboard&Mouse"), out _));
        // No binding belongs to the Touch group, so the result is -1 and the action is null.
        Assert.Equal(-1, input.FindBinding(InputBinding.MaskByGroup(input.TouchScheme.BindingGroup), out action));
        Assert.Null(action);
    }

    [Fact]
    public void Dispose_disables_the_wrapper_for_good()
    {
        var input = NewInput();
        input.Dispose();
        Assert.False(input.Player.enabled);
        // The count covers the whole input system, and this wrapper is the only one in it, so zero
        // means that nothing was left enabled.
        Assert.Equal(0, system.EnabledActionCount);
        Assert.Throws<ObjectDisposedException>(() => input.Enable());
    }

    // ----- the asset's content -----

    [Fact]
    public void The_asset_holds_one_map_Player_with_the_Value_action_Move_and_the_buttons_Pause_FullScreen_and_StartRun()
    {
        var input = NewInput(enable: false);
        var map = Assert.Single(input.asset.Maps);
        Assert.Equal("Player", map.Name);
        Assert.Equal(new[] { "Move", "Pause", "FullScreen", "StartRun" }, map.Actions.Select(a => a.Name));
        // Skips Move, which comes first, and holds the three buttons to the same settings.
        foreach (var button in map.Actions.Skip(1))
        {
            Assert.Equal(InputActionType.Button, button.Type);
            Assert.Equal("Button", button.ExpectedControlType);
            // Like the keys' edges they replace: a key already held when the level starts is no press.
            Assert.False(button.InitialStateCheck);
        }
        var move = map.Actions[0];
        Assert.Equal("Move", move.Name);
        Assert.Equal(InputActionType.Value, move.Type);
        Assert.Equal("Vector2", move.ExpectedControlType);
        Assert.Equal("", move.Processors);
        Assert.Equal("", move.Interactions);
        // Unlike the buttons, Move checks its state when enabled, so a stick already held then
        // counts.
        Assert.True(move.InitialStateCheck);
    }

    /// <summary>
    /// The order matters as well as the content, since binding indexes such as those in the
    /// FindBinding test depend on it.
    /// </summary>
    [Fact]
    public void The_twenty_one_bindings_are_in_order_with_their_groups_exactly()
    {
        var input = NewInput(enable: false);
        // Each row holds name, path, groups, whether it is a composite, and whether it is part of
        // one. The WASD row is the composite, and the twelve rows after it are its parts, eight
        // keys and four d-pad directions.
        var expected = new[]
        {
            ("", "<Gamepad>/leftStick", ";Gamepad", false, false),
            ("WASD", "Dpad", "", true, false),
            ("up", "<Keyboard>/w", ";Keyboard&Mouse", false, true),
            ("up", "<Keyboard>/upArrow", ";Keyboard&Mouse", false, true),
            ("down", "<Keyboard>/s", ";Keyboard&Mouse", false, true),
            ("down", "<Keyboard>/downArrow", ";Keyboard&Mouse", false, true),
            ("left", "<Keyboard>/a", ";Keyboard&Mouse", false, true),
            ("left", "<Keyboard>/leftArrow", ";Keyboard&Mouse", false, true),
            ("right", "<Keyboard>/d", ";Keyboard&Mouse", false, true),
            ("right", "<Keyboard>/rightArrow", ";Keyboard&Mouse", false, true),
            ("up", "<Gamepad>/dpad/up", ";Gamepad", false, true),
            ("down", "<Gamepad>/dpad/down", ";Gamepad", false, true),
            ("left", "<Gamepad>/dpad/left", ";Gamepad", false, true),
            ("right", "<Gamepad>/dpad/right", ";Gamepad", false, true),
            ("", "<XRController>/{Primary2DAxis}", "XR", false, false),
            ("", "<Joystick>/stick", "Joystick", false, false),
            ("", "<Keyboard>/escape", ";Keyboard&Mouse", false, false),
            ("", "<Gamepad>/start", ";Gamepad", false, false),
            ("", "<Keyboard>/f11", ";Keyboard&Mouse", false, false),
            ("", "<Keyboard>/enter", ";Keyboard&Mouse", false, false),
            ("", "<Gamepad>/buttonSouth", ";Gamepad", false, false),
        };
        var bindings = input.bindings.ToArray();
        // A null becomes a marker text that no expected row contains, so it shows up as a
        // mismatch.
        Assert.Equal(expected, bindings.Select(b => (b.Name ?? "(null)", b.Path ?? "(null)", b.Groups ?? "(null)", b.IsComposite, b.IsPartOfComposite)));
        // Move owns the stick, the composite, its twelve parts, XR and joystick, 16 in all. The
        // five button bindings bring the total to 21.
        Assert.Equal(Enumerable.Repeat("Move", 16).Concat(new[] { "Pause", "Pause", "FullScreen", "StartRun", "StartRun" }), bindings.Select(b => b.Action));
        Assert.All(bindings, b =>
        {
            Assert.Equal("", b.Interactions);
            Assert.Equal("", b.Processors);
        });
    }

    [Fact]
    public void Every_map_action_and_binding_has_its_own_identifier()
    {
        var input = NewInput(enable: false);
        var ids = new List<Guid> { input.m_Player.Id, input.m_Player_Move.Id, input.m_Player_Pause.Id, input.m_Player_FullScreen.Id, input.m_Player_StartRun.Id };
        // Value throws for a binding that has no identifier, so a missing one fails here.
        ids.AddRange(input.bindings.Select(b => b.Id!.Value));
        // One map, four actions and 21 bindings make 26.
        Assert.Equal(26, ids.Count);
        Assert.DoesNotContain(Guid.Empty, ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // FindAction also accepts an identifier written as text.
        Assert.Same(input.m_Player_Move, input.FindAction(input.m_Player_Move.Id.ToString()));
    }

    [Fact]
    public void The_five_control_schemes_require_their_devices()
    {
        var input = NewInput(enable: false);
        // The rows stand in the order of the indexes 0 to 4 that Schemes expects.
        var expected = new[]
        {
            ("Keyboard&Mouse", "<Keyboard>,<Mouse>"),
            ("Gamepad", "<Gamepad>"),
            ("Touch", "<Touchscreen>"),
            ("Joystick", "<Joystick>"),
            ("XR", "<XRController>"),
        };
        Assert.Equal(expected, input.controlSchemes.Select(s => (s.Name, string.Join(",", s.DeviceRequirements.Select(d => d.DevicePath)))));
        Assert.All(input.controlSchemes, s =>
        {
            // The group has to equal the scheme's name, since tests here build masks from either
            // one.
            Assert.Equal(s.Name, s.BindingGroup);
            // No device is optional or an alternative, so Keyboard&Mouse needs both of its
            // devices.
            Assert.All(s.DeviceRequirements, d => Assert.False(d.IsOptional || d.IsOR));
        });
    }
}
