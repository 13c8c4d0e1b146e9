/*
 * Supplies the JSON action assets and the small helpers with which the input tests drive a real
 * input system. Asset builds the JSON text around an actions array, a bindings array and a schemes
 * array, and Controls calls it with a larger map whose remappable bindings carry fixed
 * identifiers. EnabledMove creates its own InputSystem, while EnabledControls binds to one the
 * caller passes in. After that a test sets device state, calls Frame to advance the system, and
 * reads the action with Value; AssertNear compares results that went through float arithmetic.
 */
using System.Numerics;
using Deadlane.Engine.Input;
using Deadlane.Engine.Timing;

namespace Deadlane.Engine.Tests.Input;

/// <summary>Small assets for the input tests; each binds to its own input system, so tests can run in parallel.</summary>
internal static class InputTestAssets
{
    /// <summary>
    /// Passed to FromJson as the source name of each asset built here; the JSON itself comes from
    /// the string argument.
    /// </summary>
    public const string SourceFile = "Test.inputactions";

    /// <summary>
    /// A bare JSON object without the array brackets, so that Controls can put a second action
    /// after it; whoever uses it adds the "[" and "]".
    /// </summary>
    public const string MoveAction = """{"name": "Move", "type": "Value", "expectedControlType": "Vector2", "initialStateCheck": true}""";

    /// <summary>Gamepad stick, a WASD + arrows composite, XR axis and joystick stick, each with its scheme's group.</summary>
    public const string MoveBindings = """
        [
          {"path": "<Gamepad>/leftStick", "groups": ";Gamepad", "action": "Move"},
          {"name": "WASD", "path": "Dpad", "action": "Move", "isComposite": true},
          {"name": "up", "path": "<Keyboard>/w", "groups": ";Keyboard&Mouse", "action": "Move", "isPartOfComposite": true},
          {"name": "up", "path": "<Keyboard>/upArrow", "groups": ";Keyboard&Mouse", "action": "Move", "isPartOfComposite": true},
          {"name": "down", "path": "<Keyboard>/s", "groups": ";Keyboard&Mouse", "action": "Move", "isPartOfComposite": true},
          {"name": "down", "path": "<Keyboard>/downArrow", "groups": ";Keyboard&Mouse", "action": "Move", "isPartOfComposite": true},
          {"name": "left", "path": "<Keyboard>/a", "groups": ";Keyboard&Mouse", "action": "Move", "isPartOfComposite": true},
          {"name": "left", "path": "<Keyboard>/leftArrow", "groups": ";Keyboard&Mouse", "action": "Move", "isPartOfComposite": true},
          {"name": "right", "path": "<Keyboard>/d", "groups": ";Keyboard&Mouse", "action": "Move", "isPartOfComposite": true},
          {"name": "right", "path": "<Keyboard>/rightArrow", "groups": ";Keyboard&Mouse", "action": "Move", "isPartOfComposite": true},
          {"path": "<XRController>/{Primary2DAxis}", "groups": "XR", "action": "Move"},
          {"path": "<Joystick>/stick", "groups": "Joystick", "action": "Move"}
        ]
        """;

    /// <summary>Binding identifiers of <see cref="Controls"/>.</summary>
    public static readonly Guid StickId = new("c0000000-0000-0000-0000-000000000001");
    /// <summary>
    /// Names the "up" part on W. The "down" and "left" keys of the same composite have no
    /// identifier in the JSON.
    /// </summary>
    public static readonly Guid UpKeyId = new("c0000000-0000-0000-0000-000000000002");
    /// <summary>
    /// D is one of three parts called "right" in the same composite, so the part name alone does
    /// not single it out; the identifier does.
    /// </summary>
    public static readonly Guid RightKeyId = new("c0000000-0000-0000-0000-000000000003");
    /// <summary>
    /// The second "right" part, on the arrow key. It shares its name and its group with the D part
    /// and differs only in path and identifier.
    /// </summary>
    public static readonly Guid RightArrowId = new("c0000000-0000-0000-0000-000000000004");
    /// <summary>
    /// The third "right" part, on the D-pad. It belongs to the Gamepad group although its composite
    /// also holds keyboard parts.
    /// </summary>
    public static readonly Guid RightPadId = new("c0000000-0000-0000-0000-000000000005");
    /// <summary>
    /// Belongs to the composite's own entry, whose path is "Dpad" and which has no group, not to
    /// any of the parts listed after it.
    /// </summary>
    public static readonly Guid CompositeId = new("c0000000-0000-0000-0000-000000000006");
    /// <summary>
    /// Escape and Start are separate plain bindings of Pause, one for each group, so each can be
    /// addressed without touching the other.
    /// </summary>
    public static readonly Guid EscapeId = new("c0000000-0000-0000-0000-000000000007");
    public static readonly Guid StartId = new("c0000000-0000-0000-0000-000000000008");

    /// <summary>
    /// Move from the stick and a composite of keys and D-pad buttons, and a Pause button on Escape or Start, every
    /// binding that a test remaps with an identifier, as the shipped map is laid out.
    /// </summary>
    public static string Controls(bool pauseInitialStateCheck = false) => Asset(
        "[" + MoveAction + $$""", {"name": "Pause", "type": "Button", "initialStateCheck": {{(pauseInitialStateCheck ? "true" : "false")}}}]""",
        $$"""
        [
          {"id": "{{StickId}}", "path": "<Gamepad>/leftStick", "groups": ";Gamepad", "action": "Move"},
          {"id": "{{CompositeId}}", "name": "WASD", "path": "Dpad", "action": "Move", "isComposite": true},
          {"id": "{{UpKeyId}}", "name": "up", "path": "<Keyboard>/w", "groups": ";Keyboard&Mouse", "action": "Move", "isPartOfComposite": true},
          {"name": "down", "path": "<Keyboard>/s", "groups": ";Keyboard&Mouse", "action": "Move", "isPartOfComposite": true},
          {"name": "left", "path": "<Keyboard>/a", "groups": ";Keyboard&Mouse", "action": "Move", "isPartOfComposite": true},
          {"id": "{{RightKeyId}}", "name": "right", "path": "<Keyboard>/d", "groups": ";Keyboard&Mouse", "action": "Move", "isPartOfComposite": true},
          {"id": "{{RightArrowId}}", "name": "right", "path": "<Keyboard>/rightArrow", "groups": ";Keyboard&Mouse", "action": "Move", "isPartOfComposite": true},
          {"name": "up", "path": "<Gamepad>/dpad/up", "groups": ";Gamepad", "action": "Move", "isPartOfComposite": true},
          {"name": "down", "path": "<Gamepad>/dpad/down", "groups": ";Gamepad", "action": "Move", "isPartOfComposite": true},
          {"name": "left", "path": "<Gamepad>/dpad/left", "groups": ";Gamepad", "action": "Move", "isPartOfComposite": true},
          {"id": "{{RightPadId}}", "name": "right", "path": "<Gamepad>/dpad/right", "groups": ";Gamepad", "action": "Move", "isPartOfComposite": true},
          {"id": "{{EscapeId}}", "path": "<Keyboard>/escape", "groups": ";Keyboard&Mouse", "action": "Pause"},
          {"id": "{{StartId}}", "path": "<Gamepad>/start", "groups": ";Gamepad", "action": "Pause"}
        ]
        """);

    /// <summary>A fresh <see cref="Controls"/> asset on <paramref name="system"/>, enabled, with its two actions.</summary>
    public static (InputAction move, InputAction pause) EnabledControls(InputSystem system, bool pauseInitialStateCheck = false)
    {
        // Binds the asset to the caller's system, so the devices the caller sets and the frames it
        // advances are the ones these actions see.
        var asset = InputActionAsset.FromJson(Controls(pauseInitialStateCheck), SourceFile, system);
        // Enables the asset as a whole, so both Move and Pause are live; EnabledMove enables its
        // single action instead.
        asset.Enable();
        // A missing action throws here because of the true argument, which is why the
        // null-forgiving operators are justified.
        return (asset.FindAction("Move", true)!, asset.FindAction("Pause", true)!);
    }

    /// <summary>
    /// Each argument is pasted in as raw JSON and must be a complete array, brackets included. In
    /// the $$ string single braces are literal text and only double braces insert a value. The
    /// defaults give one Move action with MoveBindings and no control schemes.
    /// </summary>
    public static string Asset(string actions = "[" + MoveAction + "]", string bindings = MoveBindings, string schemes = "[]")
        => $$"""{"name": "Test", "maps": [{"name": "Player", "id": "11111111-1111-1111-1111-111111111111", "actions": {{actions}}, "bindings": {{bindings}}}], "controlSchemes": {{schemes}}}""";

    /// <summary>A fresh system and the enabled "Move" action of a fresh asset bound to it.</summary>
    public static (InputSystem system, InputAction move) EnabledMove(string? json = null)
    {
        // A new system for each call, so device state and stick settings changed by one test do
        // not reach another.
        var system = new InputSystem();
        // Null selects the default Move asset; a test that needs other bindings passes the full
        // JSON, usually made with Asset. That JSON must still contain an action named "Move".
        var asset = InputActionAsset.FromJson(json ?? Asset(), SourceFile, system);
        var move = asset.FindAction("Move", throwIfNotFound: true)!;
        // Enables only this action, so any others in a custom asset are left as loaded.
        move.Enable();
        return (system, move);
    }

    /// <summary>
    /// Call it after changing device state and before reading an action, as the stick tests do: set
    /// the stick, Frame, then Value.
    /// </summary>
    public static void Frame(this InputSystem system) => system.Advance(new GameTime());

    public static Vector2 Value(this InputAction action) => action.ReadValue<Vector2>();

    /// <summary>
    /// Only presses: the keys stay down until the test itself sets them to false, and a second call
    /// adds to those already held. With no names it does nothing.
    /// </summary>
    public static void Hold(this InputDeviceState devices, params string[] keys)
    {
        foreach (var name in keys)
        {
            // An unknown name fails the test with that name in the message. Without this check a
            // typo would show up later as an action that did not respond.
            Assert.True(KeyNames.TryParse(name, out var key), $"test key '{name}'");
            devices.SetKey(key, true);
        }
    }

    /// <summary>
    /// For values that were rescaled on the way. With a dead zone of 0.2 the stick (0.36, 0.48) has
    /// length 0.6, which becomes (0.6 - 0.2) / 0.8 = 0.5, so (0.3, 0.4) is expected but rounding
    /// may move the last digits.
    /// </summary>
    public static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // The comparison is written so that a NaN in either vector fails: NaN < 1e-4 is false.
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
