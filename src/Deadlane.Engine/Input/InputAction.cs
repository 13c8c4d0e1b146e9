using System.Numerics;
using System.Runtime.CompilerServices;
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Input;

/// <summary>
/// One action of a map: a 2-D value fed by its bindings. Of all its bindings the one with the largest
/// magnitude gives the value; a Dpad composite gives its keys' (or buttons') direction normalised (W and D read
/// (0.7071, 0.7071)), several keys on one part act as either key; a Button action reads (1, 0) while any of its keys or
/// buttons is down. There are no processors; the gamepad's left stick reads through the system's <see cref="StickResponse"/>.
/// A binding whose identifier has an override in the system's <see cref="InputBindingOverrides"/> reads the override's
/// control instead (re-resolved when the overrides' version moves, so only a change allocates).
/// Contract: the value changes only in the input stage, when the <see cref="InputSystem"/> the action is
/// attached to advances, so every reader in a frame sees the same value. <see cref="Enable"/> attaches the
/// action to its asset's system, or to <see cref="InputSystem.Current"/> (the current runtime's) when the asset has none; with no
/// system at all the action stays at (0, 0). A disabled action reads (0, 0). Per update the order of
/// notifications is: started then performed in the same update when the value leaves zero, performed on
/// a change while non-zero, canceled on the return to zero; disabling a non-zero action cancels it. With the
/// initial state check off, input already held when the action was enabled is ignored until it changes.
/// <see cref="WasPressedThisFrame"/> is true for the input stage in which the value left zero (for a Button action also
/// when one of its keys or buttons was pressed and released again within the frame's writes, which its value cannot show),
/// unless the system's <see cref="InputSystem.PressesTaken"/> is set.
/// A callback that throws is logged and ends that notification; the update goes on.
/// </summary>
public sealed class InputAction
{
    private InputBinding[] bindings = Array.Empty<InputBinding>();
    private ResolvedBinding[] assetResolved = Array.Empty<ResolvedBinding>();
    private ResolvedBinding[] resolved = Array.Empty<ResolvedBinding>();
    private bool[] usable = Array.Empty<bool>();
    private InputSystem? system;
    private InputBindingOverrides? resolvedFor;
    private int resolvedVersion;
    private long pressedUpdate = -1;
    private Vector2 value;
    private bool ignoring;
    private Vector2 ignoredValue;
    private double lastTime;

    internal InputAction(InputActionMap map, string name, Guid id, InputActionType type, string expectedControlType,
        string processors, string interactions, bool initialStateCheck)
    {
        ActionMap = map;
        Name = name;
        Id = id;
        Type = type;
        ExpectedControlType = expectedControlType;
        Processors = processors;
        Interactions = interactions;
        InitialStateCheck = initialStateCheck;
    }

    public string Name { get; }
    public Guid Id { get; }
    public InputActionType Type { get; }
    public string ExpectedControlType { get; }
    public string Processors { get; }
    public string Interactions { get; }
    public bool InitialStateCheck { get; }
    public InputActionMap ActionMap { get; }

    /// <summary>The action's bindings in asset order; a composite is followed by its parts.</summary>
    public IReadOnlyList<InputBinding> Bindings => bindings;

    public bool Enabled { get; private set; }
    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    public event Action<CallbackContext>? Started;
    public event Action<CallbackContext>? Performed;
    public event Action<CallbackContext>? Canceled;

    /// <summary>The value as of the last input stage; (0, 0) while disabled. Reads as <see cref="Vector2"/>.</summary>
    public TValue ReadValue<TValue>() where TValue : struct => Convert<TValue>(value, this);

    /// <summary>Whether the action is enabled and its value is not zero (a Button action's key or button is down).</summary>
    public bool IsPressed() => Enabled && value != Vector2.Zero;

    /// <summary>Whether the value left zero in the last input stage of the system the action is attached to.</summary>
    public bool WasPressedThisFrame() => Enabled && system is not null && pressedUpdate == system.UpdateCount && !system.PressesTaken;

    /// <summary>
    /// The path binding <paramref name="bindingIndex"/> (of <see cref="Bindings"/>) reads: the override of its identifier
    /// in the input system (the asset's, else the attached one, else <see cref="InputSystem.Current"/>) when it takes
    /// an override, else the asset's path.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">no binding has that index</exception>
    public string GetEffectivePath(int bindingIndex)
    {
        if ((uint)bindingIndex >= (uint)bindings.Length)
            throw new ArgumentOutOfRangeException(nameof(bindingIndex), bindingIndex, $"input action {this} has {bindings.Length} bindings");
        var overrides = (ActionMap.Asset.System ?? system ?? InputSystem.Current)?.Overrides;
        return overrides is not null && TryOverride(overrides, bindingIndex, out var path, out _) ? path : bindings[bindingIndex].Path ?? "";
    }

    public void Enable()
    {
        if (Enabled) return;
        ActionMap.Asset.ThrowIfDisposed();
        Enabled = true;
        Phase = InputActionPhase.Waiting;
        value = Vector2.Zero;
        pressedUpdate = -1;
        system = ActionMap.Asset.System ?? InputSystem.Current;
        system?.Attach(this);
        ActionMap.EnabledCount++;
        if (system is not null) Resolve(system.Overrides);
        ignoredValue = !InitialStateCheck && system is not null ? Compute(system, out _) : Vector2.Zero;
        ignoring = ignoredValue != Vector2.Zero;
    }

    public void Disable()
    {
        if (!Enabled) return;
        Enabled = false;
        system?.Detach(this);
        system = null;
        ActionMap.EnabledCount--;
        var had = value;
        value = Vector2.Zero;
        if (had != Vector2.Zero && Type != InputActionType.PassThrough)
        {
            Phase = InputActionPhase.Canceled;
            Raise(Canceled, InputActionPhase.Canceled);
        }
        Phase = InputActionPhase.Disabled;
    }

    public override string ToString() => $"{ActionMap.Name}/{Name}";

    internal InputSystem? AttachedSystem => system;

    internal void SetBindings(InputBinding[] actionBindings, ResolvedBinding[] actionResolved)
    {
        bindings = actionBindings;
        assetResolved = actionResolved;
        resolved = (ResolvedBinding[])actionResolved.Clone();
        usable = new bool[actionBindings.Length];
        Array.Fill(usable, true);
    }

    /// <summary>
    /// Brings the bindings up to <paramref name="overrides"/>: an int compare when nothing changed, otherwise every
    /// binding from the asset's resolution again with the overrides on top, then the asset's filter.
    /// </summary>
    private void Resolve(InputBindingOverrides overrides)
    {
        if (ReferenceEquals(overrides, resolvedFor) && overrides.Version == resolvedVersion) return;
        resolvedFor = overrides;
        resolvedVersion = overrides.Version;
        for (int i = 0; i < resolved.Length; i++)
            resolved[i] = TryOverride(overrides, i, out _, out var control) ? assetResolved[i].WithControl(control) : assetResolved[i];
        ApplyFilter();
    }

    /// <summary>The override of binding <paramref name="i"/>, when it has one and takes one (a single key or button).</summary>
    private bool TryOverride(InputBindingOverrides overrides, int i, out string path, out InputControl control)
    {
        control = default;
        path = "";
        if (!assetResolved[i].IsSingleControl || bindings[i].Id is not { } id || id == Guid.Empty) return false;
        return overrides.TryGet(id, out path) && InputControlPath.TryParse(path, out control);
    }

    /// <summary>Re-applies the asset's binding mask and device list (rare; not per frame).</summary>
    internal void ApplyFilter()
    {
        var mask = ActionMap.Asset.BindingMask;
        var devices = ActionMap.Asset.DeviceFilter;
        for (int i = 0; i < bindings.Length; i++)
        {
            if (resolved[i].Source == ControlSource.Composite) { usable[i] = true; continue; }
            bool ok = mask is null || mask.Value.Matches(bindings[i]);
            if (ok && devices is not null) ok = Array.IndexOf(devices, resolved[i].Device) >= 0;
            usable[i] = ok;
        }
    }

    /// <summary>One input-stage update: new value from the devices, then the notifications it calls for.</summary>
    internal void Update(InputSystem from, double time)
    {
        lastTime = time;
        Resolve(from.Overrides);
        var v = Compute(from, out bool tapped);
        if (ignoring)
        {
            if (v == ignoredValue) { v = Vector2.Zero; tapped = false; }
            else ignoring = false;
        }
        if ((value == Vector2.Zero && v != Vector2.Zero) || tapped) pressedUpdate = from.UpdateCount;
        if (v == value) return;
        var old = value;
        value = v;

        if (Type == InputActionType.PassThrough)
        {
            Phase = InputActionPhase.Performed;
            Raise(Performed, InputActionPhase.Performed);
            return;
        }
        if (old == Vector2.Zero)
        {
            Phase = InputActionPhase.Started;
            Raise(Started, InputActionPhase.Started);
            if (!Enabled || value != v) return; // a callback disabled the action
            Phase = InputActionPhase.Performed;
            Raise(Performed, InputActionPhase.Performed);
        }
        else if (v != Vector2.Zero)
        {
            Phase = InputActionPhase.Performed;
            Raise(Performed, InputActionPhase.Performed);
        }
        else
        {
            Phase = InputActionPhase.Canceled;
            Raise(Canceled, InputActionPhase.Canceled);
            if (Enabled) Phase = InputActionPhase.Waiting;
        }
    }

    /// <summary>
    /// The value the bindings give now; <paramref name="tapped"/> tells whether a Button action's key or button went
    /// down and up again within this frame's writes, a press the value cannot show.
    /// </summary>
    private Vector2 Compute(InputSystem from, out bool tapped)
    {
        var devices = from.Devices;
        tapped = false;
        Vector2 best = Vector2.Zero;
        float bestSq = 0f;
        int n = resolved.Length;
        int i = 0;
        while (i < n)
        {
            var r = resolved[i];
            Vector2 v;
            if (r.Source == ControlSource.Composite)
            {
                bool up = false, down = false, left = false, right = false;
                int j = i + 1;
                for (; j < n && resolved[j].Part != CompositePart.None; j++)
                {
                    if (!usable[j] || !IsDown(devices, resolved[j])) continue;
                    switch (resolved[j].Part)
                    {
                        case CompositePart.Up: up = true; break;
                        case CompositePart.Down: down = true; break;
                        case CompositePart.Left: left = true; break;
                        case CompositePart.Right: right = true; break;
                    }
                }
                i = j;
                float x = (right ? 1f : 0f) - (left ? 1f : 0f);
                float y = (up ? 1f : 0f) - (down ? 1f : 0f);
                // Digital normalised: a diagonal is as long as a straight push.
                v = x != 0f && y != 0f ? new Vector2(x * 0.70710677f, y * 0.70710677f) : new Vector2(x, y);
            }
            else
            {
                if (usable[i] && r.IsSingleControl && WasPressed(devices, r) && !IsDown(devices, r)) tapped = true;
                v = !usable[i] ? Vector2.Zero : r.Source switch
                {
                    ControlSource.Key or ControlSource.Button => IsDown(devices, r) ? Vector2.UnitX : Vector2.Zero,
                    ControlSource.GamepadLeftStick => from.Stick.Apply(devices.GamepadLeftStick),
                    ControlSource.JoystickStick => devices.JoystickStick,
                    ControlSource.XRPrimary2DAxis => devices.XRPrimary2DAxis,
                    _ => Vector2.Zero,
                };
                i++;
            }
            float sq = v.LengthSquared();
            if (sq > bestSq) { best = v; bestSq = sq; }
        }
        return best;
    }

    private static bool IsDown(InputDeviceState devices, in ResolvedBinding r) =>
        r.Source == ControlSource.Key ? devices.IsDown(r.Key) : devices.IsDown(r.Button);

    private static bool WasPressed(InputDeviceState devices, in ResolvedBinding r) =>
        r.Source == ControlSource.Key ? devices.WasPressedThisFrame(r.Key) : devices.WasPressedThisFrame(r.Button);

    private void Raise(Action<CallbackContext>? handlers, InputActionPhase phase)
    {
        if (handlers is null) return;
        try { handlers(new CallbackContext(this, phase, value, lastTime)); }
        catch (Exception e) { DebugLog.Error($"input action {this}: a {phase} callback failed ({e.GetType().Name}: {e.Message})"); }
    }

    internal static TValue Convert<TValue>(Vector2 v, InputAction action) where TValue : struct
    {
        if (typeof(TValue) == typeof(Vector2)) return Unsafe.As<Vector2, TValue>(ref v);
        throw new InvalidOperationException($"input action {action} gives a Vector2 and cannot be read as {typeof(TValue).Name}");
    }

    /// <summary>What a started, performed or canceled callback is told: the action, the phase and the value then.</summary>
    public readonly struct CallbackContext
    {
        private readonly Vector2 value;

        internal CallbackContext(InputAction action, InputActionPhase phase, Vector2 value, double time)
        {
            Action = action;
            Phase = phase;
            this.value = value;
            Time = time;
        }

        public InputAction Action { get; }
        public InputActionPhase Phase { get; }

        /// <summary>Real time of the input stage that raised the notification.</summary>
        public double Time { get; }

        public bool Started => Phase == InputActionPhase.Started;
        public bool Performed => Phase == InputActionPhase.Performed;
        public bool Canceled => Phase == InputActionPhase.Canceled;

        public TValue ReadValue<TValue>() where TValue : struct => Convert<TValue>(value, Action);

        public override string ToString() => $"{Action} {Phase} {value}";
    }
}
