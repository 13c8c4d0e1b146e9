using System.Numerics;
using System.Runtime.CompilerServices;
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Input;

/// <summary>
/// One action of a map: a 2-D value fed by its bindings. Of all its bindings the one with the largest
/// magnitude gives the value; a Dpad composite gives its keys' direction normalised (W and D read
/// (0.7071, 0.7071)), several keys on one part act as either key. There are no processors and no dead zone.
/// Contract: the value changes only in the input stage, when the <see cref="InputSystem"/> the action is
/// attached to advances, so every reader in a frame sees the same value. <see cref="Enable"/> attaches the
/// action to its asset's system, or to <see cref="InputSystem.Current"/> (the current runtime's) when the asset has none; with no
/// system at all the action stays at (0, 0). A disabled action reads (0, 0). Per update the order of
/// notifications is: started then performed in the same update when the value leaves zero, performed on
/// a change while non-zero, canceled on the return to zero; disabling a non-zero action cancels it. With the
/// initial state check off, input already held when the action was enabled is ignored until it changes.
/// A callback that throws is logged and ends that notification; the update goes on.
/// </summary>
public sealed class InputAction
{
    private InputBinding[] bindings = Array.Empty<InputBinding>();
    private ResolvedBinding[] resolved = Array.Empty<ResolvedBinding>();
    private bool[] usable = Array.Empty<bool>();
    private InputSystem? system;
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

    public void Enable()
    {
        if (Enabled) return;
        ActionMap.Asset.ThrowIfDisposed();
        Enabled = true;
        Phase = InputActionPhase.Waiting;
        value = Vector2.Zero;
        system = ActionMap.Asset.System ?? InputSystem.Current;
        system?.Attach(this);
        ActionMap.EnabledCount++;
        ignoredValue = !InitialStateCheck && system is not null ? Compute(system.Devices) : Vector2.Zero;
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
        if (had != Vector2.Zero && Type == InputActionType.Value)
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
        resolved = actionResolved;
        usable = new bool[actionBindings.Length];
        Array.Fill(usable, true);
    }

    /// <summary>Re-applies the asset's binding mask and device list (rare; not per frame).</summary>
    internal void ApplyFilter(InputBinding? mask, InputDeviceKind[]? devices)
    {
        for (int i = 0; i < bindings.Length; i++)
        {
            if (resolved[i].Source == ControlSource.Composite) { usable[i] = true; continue; }
            bool ok = mask is null || mask.Value.Matches(bindings[i]);
            if (ok && devices is not null) ok = Array.IndexOf(devices, resolved[i].Device) >= 0;
            usable[i] = ok;
        }
    }

    /// <summary>One input-stage update: new value from the devices, then the notifications it calls for.</summary>
    internal void Update(InputDeviceState devices, double time)
    {
        lastTime = time;
        var v = Compute(devices);
        if (ignoring)
        {
            if (v == ignoredValue) v = Vector2.Zero;
            else ignoring = false;
        }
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

    internal Vector2 Compute(InputDeviceState devices)
    {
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
                for (; j < n && resolved[j].Source == ControlSource.Key; j++)
                {
                    if (!usable[j] || !devices.IsDown(resolved[j].Key)) continue;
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
                v = !usable[i] ? Vector2.Zero : r.Source switch
                {
                    ControlSource.GamepadLeftStick => devices.GamepadLeftStick,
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
