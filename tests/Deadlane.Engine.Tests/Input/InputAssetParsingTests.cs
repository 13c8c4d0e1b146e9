/*
 * Checks what InputActionAsset.FromJson refuses and what it builds from a valid text. Broken texts
 * are rows of one table, run through a single test that looks at the message of the
 * ContentException. The remaining tests parse the JSON that Asset() assembles and then examine
 * binding order, control schemes, lookups, the separation of two assets, and disposal. Asset()
 * accepts replacement actions, bindings or schemes, so a test can vary one section and keep the
 * others usable.
 */
using Deadlane.Engine.Input;
using Deadlane.Engine.Scenes;
using static Deadlane.Engine.Tests.Input.InputTestAssets;

namespace Deadlane.Engine.Tests.Input;

public class InputAssetParsingTests
{
    /// <summary>
    /// No type is given, and the rows below show that such an action wants 2-D values: a lone key
    /// or gamepad button is refused for it.
    /// </summary>
    private const string Move = """{"name": "Move"}""";
    /// <summary>
    /// The counterpart of Move: a Button action accepts single keys and gamepad buttons, so sticks
    /// and composites are refused for it.
    /// </summary>
    private const string Pause = """{"name": "Pause", "type": "Button"}""";

    /// <summary>
    /// Wraps a single binding in an array, so the place its error names is bindings[0]. Rows that
    /// need a composite followed by a part write the whole array themselves and expect bindings[1].
    /// </summary>
    private static string Bindings(string binding) => "[" + binding + "]";

    /// <summary>
    /// Pairs a JSON text with a piece of the message it must cause. Places are zero-based paths,
    /// and where two entries clash the later one is blamed: maps "A" and "a" give maps[1], which
    /// also shows that names are compared without regard to case. In the row about an id used
    /// twice, the action repeats the id that Asset() gives to its map, so ids must be unique across
    /// maps and actions and not just among actions. Misspelt fields such as 'isComposit' are errors
    /// too, not silently skipped.
    /// </summary>
    public static TheoryData<string, string> BrokenAssets => new()
    {
        { """{"maps": [ """, "Test.inputactions is not valid JSON" },
        { "[]", "Test.inputactions must be a JSON object" },
        { "{}", "Test.inputactions: field 'maps' is missing" },
        { """{"maps": {}}""", "Test.inputactions: field 'maps' must be an array" },
        { """{"maps": [{"actions": []}]}""", "maps[0]: field 'name' is missing" },
        { """{"maps": [{"name": "A"}, {"name": "a"}]}""", "maps[1]: field 'name' 'a' is used by an earlier map" },
        { """{"maps": [3]}""", "maps[0] must be a JSON object" },
        { Asset("[{\"type\": \"Value\"}]", "[]"), "maps[0].actions[0]: field 'name' is missing" },
        { Asset("[{\"name\": 5}]", "[]"), "maps[0].actions[0]: field 'name' must be a string" },
        { Asset("[" + Move + "," + Move + "]", "[]"), "maps[0].actions[1]: field 'name' 'Move' is used by an earlier action" },
        { Asset("[{\"name\": \"Move\", \"type\": \"Hold\"}]", "[]"), "maps[0].actions[0]: field 'type' 'Hold' is not supported" },
        { Asset("[{\"name\": \"Pause\", \"type\": \"Button\", \"expectedControlType\": \"Vector2\"}]", "[]"), "maps[0].actions[0]: field 'expectedControlType' 'Vector2' is not supported for a Button action" },
        { Asset("[" + Pause + "]", Bindings("""{"path": "<Gamepad>/leftStick", "action": "Pause"}""")), "maps[0].bindings[0]: field 'path' '<Gamepad>/leftStick' is not a keyboard key or gamepad button; a Button action takes" },
        { Asset("[" + Pause + "]", Bindings("""{"path": "Dpad", "action": "Pause", "isComposite": true}""")), "maps[0].bindings[0]: field 'path' 'Dpad' is a composite; a Button action takes" },
        { Asset("[" + Pause + "]", Bindings("""{"path": "<Gamepad>/buttonMiddle", "action": "Pause"}""")), "maps[0].bindings[0]: field 'path' '<Gamepad>/buttonMiddle' is not a keyboard key or gamepad button" },
        { Asset("[" + Move + "]", Bindings("""{"path": "<Gamepad>/start", "action": "Move"}""")), "maps[0].bindings[0]: field 'path' '<Gamepad>/start' is a single gamepad button and gives no 2-D value" },
        { Asset("[" + Move + "]", """[{"path": "Dpad", "action": "Move", "isComposite": true}, {"name": "up", "path": "<Gamepad>/dpad/north", "action": "Move", "isPartOfComposite": true}]"""), "maps[0].bindings[1]: field 'path' '<Gamepad>/dpad/north' is not a keyboard key or gamepad button" },
        { Asset("[{\"name\": \"Move\", \"expectedControlType\": \"Axis\"}]", "[]"), "maps[0].actions[0]: field 'expectedControlType' 'Axis' is not supported" },
        { Asset("[{\"name\": \"Move\", \"processors\": \"normalize\"}]", "[]"), "maps[0].actions[0]: field 'processors' 'normalize' is not supported" },
        { Asset("[{\"name\": \"Move\", \"initialStateCheck\": \"yes\"}]", "[]"), "maps[0].actions[0]: field 'initialStateCheck' must be true or false" },
        { Asset("[" + Move + "]", Bindings("""{"action": "Move"}""")), "maps[0].bindings[0]: field 'path' is missing" },
        { Asset("[" + Move + "]", Bindings("""{"path": "<Gamepad>/leftStick"}""")), "maps[0].bindings[0]: field 'action' is missing" },
        { Asset("[" + Move + "]", Bindings("""{"path": "<Gamepad>/leftStick", "action": "Jump"}""")), "maps[0].bindings[0]: field 'action' 'Jump' is not an action of map 'Player'" },
        { Asset("[" + Move + "]", Bindings("""{"path": "<Gamepad>/rightStick", "action": "Move"}""")), "maps[0].bindings[0]: field 'path' '<Gamepad>/rightStick' names no control" },
        { Asset("[" + Move + "]", Bindings("""{"path": "<Pen>/tip", "action": "Move"}""")), "maps[0].bindings[0]: field 'path' '<Pen>/tip' is not a known binding path" },
        { Asset("[" + Move + "]", Bindings("""{"path": "<Keyboard>/w", "action": "Move"}""")), "maps[0].bindings[0]: field 'path' '<Keyboard>/w' is a single key" },
        { Asset("[" + Move + "]", Bindings("""{"path": "3DVector", "action": "Move", "isComposite": true}""")), "maps[0].bindings[0]: field 'path' '3DVector' is not a known composite" },
        { Asset("[" + Move + "]", Bindings("""{"path": "Dpad", "action": "Move", "isComposite": "true"}""")), "maps[0].bindings[0]: field 'isComposite' must be true or false" },
        { Asset("[" + Move + "]", Bindings("""{"path": "Dpad", "action": "Move", "isComposit": true}""")), "maps[0].bindings[0]: field 'isComposit' is not known" },
        { Asset("[" + Move + "]", Bindings("""{"name": "up", "path": "<Keyboard>/w", "action": "Move", "isPartOfComposite": true}""")), "maps[0].bindings[0]: field 'isPartOfComposite' is set but the binding follows no composite" },
        { Asset("[" + Move + "]", """[{"path": "Dpad", "action": "Move", "isComposite": true}, {"name": "forward", "path": "<Keyboard>/w", "action": "Move", "isPartOfComposite": true}]"""), "maps[0].bindings[1]: field 'name' part name 'forward' is not one of up, down, left, right" },
        { Asset("[" + Move + "]", """[{"path": "Dpad", "action": "Move", "isComposite": true}, {"name": "up", "path": "<Keyboard>/ww", "action": "Move", "isPartOfComposite": true}]"""), "maps[0].bindings[1]: field 'path' '<Keyboard>/ww' is not a keyboard key" },
        { Asset("[" + Move + ",{\"name\": \"Look\"}]", """[{"path": "Dpad", "action": "Move", "isComposite": true}, {"name": "up", "path": "<Keyboard>/w", "action": "Look", "isPartOfComposite": true}]"""), "maps[0].bindings[1]: field 'action' 'Look' differs from its composite's action 'Move'" },
        { Asset("[" + Move + "]", Bindings("""{"path": "<Joystick>/stick", "action": "Move", "interactions": "hold"}""")), "maps[0].bindings[0]: field 'interactions' 'hold' is not supported" },
        { Asset("[" + Move + "]", Bindings("""{"path": "<Joystick>/stick", "action": "Move", "id": "not-a-guid"}""")), "maps[0].bindings[0]: field 'id' 'not-a-guid' is not a GUID" },
        { Asset("[{\"name\": \"Move\", \"id\": \"11111111-1111-1111-1111-111111111111\"}]", "[]"), "maps[0].actions[0]: field 'id' '11111111-1111-1111-1111-111111111111' is used twice" },
        { Asset(schemes: """[{"bindingGroup": "Gamepad"}]"""), "controlSchemes[0]: field 'name' is missing" },
        { Asset(schemes: """[{"name": "Pad", "devices": [{"isOptional": false}]}]"""), "controlSchemes[0].devices[0]: field 'devicePath' is missing" },
        { Asset(schemes: """[{"name": "Pad", "devices": [{"devicePath": "<Pen>"}]}]"""), "controlSchemes[0].devices[0]: field 'devicePath' '<Pen>' is not a known device" },
        { Asset(schemes: """[{"name": "Pad"}, {"name": "pad"}]"""), "controlSchemes[1]: field 'name' 'pad' is used by an earlier control scheme" },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void A_broken_asset_is_one_line_naming_the_file_and_the_place(string json, string expected)
    {
        // Assert.Throws wants exactly this exception type, so a parser exception that escaped
        // unwrapped would fail the row.
        var e = Assert.Throws<ContentException>(() => InputActionAsset.FromJson(json, SourceFile));
        Assert.StartsWith("Test.inputactions", e.Message);
        // Contains is used because some expected texts stop early, for example at "a Button action
        // takes", before the message lists what is allowed.
        Assert.Contains(expected, e.Message);
        // The one-line rule also covers the row whose JSON breaks off in the middle, where the
        // cause is a syntax error and not a bad field.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_valid_asset_keeps_its_bindings_in_order_with_groups_as_written()
    {
        var asset = InputActionAsset.FromJson(Asset(schemes: """
            [{"name": "Keyboard&Mouse", "bindingGroup": "Keyboard&Mouse", "devices": [{"devicePath": "<Keyboard>"}, {"devicePath": "<Mouse>", "isOptional": true, "isOR": true}]}]
            """), SourceFile);

        // With one map and one action, the binding lists of action, map and asset must be equal
        // element by element, which the comparisons below use to check order at all three levels.
        var map = Assert.Single(asset.Maps);
        var move = Assert.Single(map.Actions);
        // The twelve are the gamepad stick at 0, the composite at 1, its eight key parts at 2 to
        // 9, the XR stick at 10 and the joystick at 11. Other tests rely on these indexes, so
        // reordering the JSON in Asset() breaks them.
        Assert.Equal(12, move.Bindings.Count);
        Assert.Equal(map.Bindings, move.Bindings);
        Assert.Equal(asset.Bindings, map.Bindings);
        // The leading semicolon is kept, as the string is stored unsplit; matching still finds the
        // group "Gamepad" in it.
        Assert.Equal(";Gamepad", move.Bindings[0].Groups);
        Assert.True(move.Bindings[1].IsComposite);
        // The composite's own entry carries no group. Its parts do, which is why a search for the
        // keyboard group lands on index 2 and not on 1.
        Assert.Equal("", move.Bindings[1].Groups);
        Assert.True(move.Bindings[3].IsPartOfComposite);
        Assert.Equal("<Keyboard>/upArrow", move.Bindings[3].Path);
        Assert.Equal("<Joystick>/stick", move.Bindings[11].Path);
        Assert.True(move.InitialStateCheck);
        Assert.Equal(InputActionType.Value, move.Type);

        var scheme = Assert.Single(asset.ControlSchemes);
        // The keyboard entry leaves out isOptional and isOR, so its two false values are the
        // defaults; the mouse entry sets both to true.
        Assert.Equal(
            new[] { ("<Keyboard>", InputDeviceKind.Keyboard, false, false), ("<Mouse>", InputDeviceKind.Mouse, true, true) },
            scheme.DeviceRequirements.Select(d => (d.DevicePath, d.Device, d.IsOptional, d.IsOR)));
        // The asset's name drops the file extension, while error messages keep it.
        Assert.Equal("Test", asset.Name);
    }

    [Fact]
    public void Lookups_go_by_name_in_any_case_by_id_and_by_map_and_action()
    {
        var id = "22222222-2222-2222-2222-222222222222";
        var asset = InputActionAsset.FromJson(Asset("[{\"name\": \"Move\", \"id\": \"" + id + "\"}]"), SourceFile);
        var move = asset.Maps[0].Actions[0];

        // The five spellings that follow must reach the very same object: another letter case, the
        // bare id, the id in braces, and map and action joined by a slash.
        Assert.Same(move, asset.FindAction("move"));
        Assert.Same(move, asset.FindAction(id));
        Assert.Same(move, asset.FindAction("{" + id + "}"));
        Assert.Same(move, asset.FindAction("Player/Move"));
        // The map part has to match as well: an action called Move exists, but not in a map called
        // Other.
        Assert.Null(asset.FindAction("Other/Move"));
        Assert.Null(asset.FindAction("Jump"));
        Assert.Same(asset.Maps[0], asset.FindActionMap("PLAYER"));
        Assert.Same(asset.Maps[0], asset.FindActionMap("11111111-1111-1111-1111-111111111111"));
        Assert.True(asset.Contains(move));
        // Enumerating the asset yields its actions, here just the one.
        Assert.Equal(new[] { move }, asset.ToArray());

        // A failed lookup returns null unless the caller asks for an exception. The message names
        // the map only when the search started from a map, as in the last case below.
        var missingAction = Assert.Throws<ContentException>(() => asset.FindAction("Jump", throwIfNotFound: true));
        Assert.Equal("Test.inputactions has no action 'Jump'", missingAction.Message);
        var missingMap = Assert.Throws<ContentException>(() => asset.FindActionMap("UI", throwIfNotFound: true));
        Assert.Equal("Test.inputactions has no action map 'UI'", missingMap.Message);
        var missingInMap = Assert.Throws<ContentException>(() => asset.Maps[0].FindAction("Jump", throwIfNotFound: true));
        Assert.Equal("Test.inputactions: map 'Player' has no action 'Jump'", missingInMap.Message);
    }

    /// <summary>
    /// Groups match in any letter case, and one shared group is enough: "XR;Joystick" stops at the
    /// XR stick at 10, before the joystick at 11. Binding order decides, not the order of the
    /// groups asked for.
    /// </summary>
    [Theory]
    [InlineData("Gamepad", 0, "<Gamepad>/leftStick")]
    [InlineData("keyboard&mouse", 2, "<Keyboard>/w")]
    [InlineData("Joystick", 11, "<Joystick>/stick")]
    [InlineData("XR;Joystick", 10, "<XRController>/{Primary2DAxis}")]
    public void FindBinding_returns_the_first_binding_of_a_group(string groups, int index, string path)
    {
        var asset = InputActionAsset.FromJson(Asset(), SourceFile);
        int found = asset.FindBinding(new InputBinding { Groups = groups }, out var action);
        Assert.Equal(index, found);
        Assert.Same(asset.Maps[0].Actions[0], action);
        // The index counts within the returned action's own Bindings, so the two results have to
        // be used together.
        Assert.Equal(path, action!.Bindings[found].Path);
    }

    [Fact]
    public void FindBinding_without_a_match_gives_minus_one_and_no_action()
    {
        var asset = InputActionAsset.FromJson(Asset(), SourceFile);
        Assert.Equal(-1, asset.FindBinding(InputBinding.MaskByGroup("Touch"), out var action));
        Assert.Null(action);
        // The fields of a mask must agree together. The path alone would match binding 0, but the
        // action name "Look" does not, so nothing is found.
        Assert.Equal(-1, asset.FindBinding(new InputBinding { Path = "<Gamepad>/leftStick", Action = "Look" }, out _));
    }

    [Fact]
    public void Two_assets_of_one_text_share_nothing()
    {
        string json = Asset();
        // Both assets share one system, so b sees the same held key. Its zero value can only come
        // from not being enabled, which shows that enabling a leaves b alone.
        var system = new InputSystem();
        var a = InputActionAsset.FromJson(json, SourceFile, system);
        var b = InputActionAsset.FromJson(json, SourceFile, system);

        a.Enable();
        system.Devices.Hold("W");
        system.Frame();

        Assert.NotSame(a.Maps[0].Actions[0], b.Maps[0].Actions[0]);
        // Contains goes by identity: b has an action of the same name and map, yet a's action is
        // not in it.
        Assert.False(b.Contains(a.Maps[0].Actions[0]));
        Assert.True(a.Enabled);
        Assert.False(b.Enabled);
        AssertNear(new(0, 1), a.Maps[0].Actions[0].Value());
        AssertNear(new(0, 0), b.Maps[0].Actions[0].Value());
    }

    [Fact]
    public void A_disposed_asset_disables_its_actions_and_refuses_to_enable()
    {
        var (system, move) = EnabledMove();
        // Disposing works from the asset down: the action is disabled and leaves the system's
        // count, so later frames no longer update it. Enabling it afterwards throws instead of
        // quietly attaching it again.
        move.ActionMap.Asset.Dispose();

        Assert.False(move.Enabled);
        Assert.Equal(0, system.EnabledActionCount);
        Assert.Throws<ObjectDisposedException>(() => move.Enable());
    }
}
