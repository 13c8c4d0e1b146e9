/*
 * Cuts the JSON example out of the documentation page, loads it as an input asset and plays input
 * through it, so an edit to the page that breaks the example fails here.
 */
using System.Numerics;
using Deadlane.Engine.Input;
using Deadlane.Engine.Timing;
using Deadlane.Tests.Shared;

namespace Deadlane.Game.Tests.Player;

/// <summary>The example on docs/input-actions.md is a valid asset that does what the page says.</summary>
public class InputFormatPageTests
{
    [Fact]
    public void The_example_of_the_format_page_reads_and_remaps_as_it_says()
    {
        string page = File.ReadAllText(Path.Combine(RepositoryAssets.Folder, "..", "docs", "input-actions.md"));
        // Start lies just behind the opening fence, and the slice runs to the next fence. The
        // first json block on the page is therefore the one tested.
        int start = page.IndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        string json = page[start..page.IndexOf("```", start, StringComparison.Ordinal)];
        var system = new InputSystem();
        var asset = InputActionAsset.FromJson(json, "Example.inputactions", system);
        asset.Enable();
        var move = asset.FindAction("Move", true)!;
        var pause = asset.FindAction("Pause", true)!;

        system.Devices.SetButton(GamepadButton.DpadRight, true);
        system.Devices.SetKey(Key.Escape, true);
        system.Advance(new GameTime());
        Assert.Equal(Vector2.UnitX, move.ReadValue<Vector2>());
        Assert.True(pause.WasPressedThisFrame());

        // The identifier of a binding in the page's example, so changing it there means changing
        // it here.
        var right = new Guid("5b0d3c1e-2f4a-4e6b-8c7d-9e0f1a2b3c4d");
        Assert.True(system.Overrides.TrySet(right, "<Keyboard>/l", out var problem), problem);
        // The d-pad has to be released, or Move would still read right and hide that D no longer
        // works.
        system.Devices.SetButton(GamepadButton.DpadRight, false);
        system.Devices.SetKey(Key.D, true);
        system.Advance(new GameTime());
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        int index = asset.FindBinding(right, out var owner);
        // The effective path includes the override, so the name shown is that of the new key.
        Assert.Equal("L", InputControlPath.DisplayName(owner!.GetEffectivePath(index)));
    }
}
