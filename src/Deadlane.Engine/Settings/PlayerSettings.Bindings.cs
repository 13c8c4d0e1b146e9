using System.Collections.Immutable;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Input;

namespace Deadlane.Engine.Settings;

public sealed partial class PlayerSettings
{
    /// <summary>The player's own bindings: binding id to the control path that replaces the input map's.</summary>
    public IReadOnlyDictionary<Guid, string> Bindings => values.Bindings;

    /// <summary>
    /// Changes several bindings as one change (a swap moves two): a path replaces that binding's control, null gives
    /// the binding back its shipped control. Applied, saved and announced once.
    /// </summary>
    public void ChangeBindings(IEnumerable<(Guid Id, string? Path)> changes)
    {
        var next = values.Bindings.ToImmutableDictionary();
        foreach (var (id, path) in changes)
            next = path is null ? next.Remove(id) : next.SetItem(id, path);
        Change(values with { Bindings = next });
    }

    /// <summary>Every binding back to the input map as shipped.</summary>
    public void ResetBindings() => Change(values with { Bindings = ImmutableDictionary<Guid, string>.Empty });

    private void ApplyStick()
    {
        if (runtime.Get<InputSystem>() is not { } input) return;
        input.Stick.DeadZone = values.StickDeadZone;
        input.Stick.Sensitivity = values.StickSensitivity;
    }

    /// <summary>
    /// The bindings onto the input's overrides, all of them anew. One that names no key or button is one warning and
    /// left off, so its binding keeps the shipped control; it stays in the settings as the file had it.
    /// </summary>
    private void ApplyBindings()
    {
        if (runtime.Get<InputSystem>() is not { } input) return;
        input.Overrides.Clear();
        List<string>? faults = null;
        foreach (var (id, path) in values.Bindings)
            if (!input.Overrides.TrySet(id, path, out string problem)) (faults ??= new()).Add($"binding {id}: {problem}");
        if (faults is not null)
            DebugLog.Warning($"{LogPrefix}{(SaveFile is null ? "" : $"{MessageText.Quote(SaveFile)}: ")}{string.Join("; ", faults)}; those bindings keep their shipped controls.");
    }
}
