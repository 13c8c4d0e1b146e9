using Deadlane.Engine.Core;
using Deadlane.Engine.Timing;

namespace Deadlane.Engine.Input;

/// <summary>
/// The input stage: devices are read, then actions are updated.
/// Contract, in the order of one <see cref="Advance"/>: (1) the backend, if any, polls into <see cref="Devices"/>;
/// (2) <see cref="InputDeviceState.BeginFrame"/> makes the presses and releases written since the last frame
/// this frame's; (3) every enabled action attached to this system, in the order they were enabled, computes
/// its value and raises started, performed or canceled (see <see cref="InputAction"/>). Actions enabled or
/// disabled by a callback take effect from the next frame on (the walk uses a snapshot).
/// How an action finds its system: an asset built with an explicit system uses that one (what components do,
/// from their runtime); otherwise an action attaches, when it is enabled, to <see cref="Current"/>: the system of
/// the runtime the host made current. With no system an action reads (0, 0).
/// The system keeps the player's <see cref="Overrides"/> (remapped keys and buttons) and <see cref="Stick"/> response
/// for every action it updates, whichever asset or copy of an asset the action belongs to, and the <see cref="Maps"/>
/// that wrappers made for it read their asset from.
/// Steady-state frames allocate nothing. Single-threaded, like the rest of the frame.
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    private readonly List<InputAction> enabled = new();
    private InputAction[] snapshot = new InputAction[8];

    public InputSystem(IInputBackend? backend = null)
    {
        Backend = backend;
    }

    /// <summary>The system actions attach to when their asset names none: that of <see cref="GameRuntime.Current"/>, if any.</summary>
    public static InputSystem? Current => GameRuntime.Current?.Get<InputSystem>();

    /// <summary>Creates a system, adds it to the runtime's input stage and registers it as the runtime's input service.</summary>
    public static InputSystem Install(GameRuntime runtime, IInputBackend? backend = null)
    {
        var system = new InputSystem(backend);
        runtime.Install(FrameSlot.Actions, system);
        runtime.Register(system);
        return system;
    }

    /// <summary>
    /// Set while a screen takes the keys and buttons for itself (waiting for one to bind, and in the frame it took one):
    /// no action reports <see cref="InputAction.WasPressedThisFrame"/>, so the key taken does not also pause the game.
    /// Values still follow the devices. Whoever sets it clears it.
    /// </summary>
    public bool PressesTaken { get; set; }

    public InputDeviceState Devices { get; } = new();

    public IInputBackend? Backend { get; set; }

    /// <summary>Where wrappers made for this system read their maps: the input folder of the content attached to its runtime.</summary>
    public InputActionLibrary? Maps { get; set; }

    /// <summary>Binding overrides every attached action reads through, from the next input stage on.</summary>
    public InputBindingOverrides Overrides { get; } = new();

    /// <summary>Dead zone and sensitivity of the gamepad's left stick as bindings read it.</summary>
    public StickResponse Stick { get; } = new();

    /// <summary>Counts the input stages run; an action notes the one in which it was pressed.</summary>
    internal long UpdateCount { get; private set; }

    /// <summary>How many actions are attached and enabled.</summary>
    public int EnabledActionCount => enabled.Count;

    public void Advance(GameTime time)
    {
        Backend?.Poll(Devices);
        Devices.BeginFrame();
        UpdateCount++;
        int count = enabled.Count;
        if (snapshot.Length < count) snapshot = new InputAction[Math.Max(count, snapshot.Length * 2)];
        enabled.CopyTo(snapshot);
        double now = time.RealTime;
        for (int i = 0; i < count; i++)
        {
            var action = snapshot[i];
            snapshot[i] = null!;
            if (action.Enabled && action.AttachedSystem == this) action.Update(this, now);
        }
    }

    internal void Attach(InputAction action) => enabled.Add(action);

    internal void Detach(InputAction action) => enabled.Remove(action);
}
