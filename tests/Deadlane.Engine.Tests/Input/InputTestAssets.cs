using System.Numerics;
using Deadlane.Engine.Input;
using Deadlane.Engine.Timing;

namespace Deadlane.Engine.Tests.Input;

/// <summary>Small assets for the input tests; each binds to its own input system, so tests can run in parallel.</summary>
internal static class InputTestAssets
{
    public const string SourceFile = "Test.inputactions";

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

    public static string Asset(string actions = "[" + MoveAction + "]", string bindings = MoveBindings, string schemes = "[]")
        => $$"""{"name": "Test", "maps": [{"name": "Player", "id": "11111111-1111-1111-1111-111111111111", "actions": {{actions}}, "bindings": {{bindings}}}], "controlSchemes": {{schemes}}}""";

    /// <summary>A fresh system and the enabled "Move" action of a fresh asset bound to it.</summary>
    public static (InputSystem system, InputAction move) EnabledMove(string? json = null)
    {
        var system = new InputSystem();
        var asset = InputActionAsset.FromJson(json ?? Asset(), SourceFile, system);
        var move = asset.FindAction("Move", throwIfNotFound: true)!;
        move.Enable();
        return (system, move);
    }

    public static void Frame(this InputSystem system) => system.Advance(new GameTime());

    public static Vector2 Value(this InputAction action) => action.ReadValue<Vector2>();

    public static void Hold(this InputDeviceState devices, params string[] keys)
    {
        foreach (var name in keys)
        {
            Assert.True(KeyNames.TryParse(name, out var key), $"test key '{name}'");
            devices.SetKey(key, true);
        }
    }

    public static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
