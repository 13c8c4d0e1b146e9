using System.Collections.Immutable;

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
    }

    private void ApplyBindings()
    {
    }
}
