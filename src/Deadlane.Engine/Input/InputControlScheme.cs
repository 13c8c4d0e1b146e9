namespace Deadlane.Engine.Input;

/// <summary>
/// A control scheme: a name, the binding group its bindings carry, and the devices it needs.
/// The game reads schemes; switching between them is the host's choice (for example through a binding mask).
/// </summary>
public sealed class InputControlScheme
{
    internal InputControlScheme(string name, string bindingGroup, DeviceRequirement[] deviceRequirements)
    {
        Name = name;
        BindingGroup = bindingGroup;
        DeviceRequirements = deviceRequirements;
    }

    public string Name { get; }
    public string BindingGroup { get; }
    public IReadOnlyList<DeviceRequirement> DeviceRequirements { get; }

    public override string ToString() => Name;

    /// <summary>One device a scheme lists: its path ("&lt;Keyboard&gt;"), whether it may be missing, and whether it is an alternative to the one before.</summary>
    public readonly record struct DeviceRequirement(string DevicePath, InputDeviceKind Device, bool IsOptional, bool IsOR);
}
