using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Input;

/// <summary>
/// A named group of actions of one asset with their bindings. Enabling or disabling the map does so for
/// each of its actions, in order; <see cref="Enabled"/> is true while any of its actions is enabled.
/// </summary>
public sealed class InputActionMap
{
    private InputAction[] actions = Array.Empty<InputAction>();
    private InputBinding[] bindings = Array.Empty<InputBinding>();

    internal InputActionMap(InputActionAsset asset, string name, Guid id)
    {
        Asset = asset;
        Name = name;
        Id = id;
    }

    public string Name { get; }
    public Guid Id { get; }
    public InputActionAsset Asset { get; }
    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Every binding of the map in asset order.</summary>
    public IReadOnlyList<InputBinding> Bindings => bindings;

    public bool Enabled => EnabledCount > 0;

    internal int EnabledCount;

    internal void SetContent(InputAction[] mapActions, InputBinding[] mapBindings)
    {
        actions = mapActions;
        bindings = mapBindings;
    }

    public void Enable()
    {
        foreach (var a in actions) a.Enable();
    }

    public void Disable()
    {
        foreach (var a in actions) a.Disable();
    }

    /// <summary>The action named (any letter case) or identified by <paramref name="nameOrId"/>.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        bool isId = Guid.TryParse(nameOrId, out var id);
        foreach (var a in actions)
            if (isId ? a.Id == id : string.Equals(a.Name, nameOrId, StringComparison.OrdinalIgnoreCase)) return a;
        if (throwIfNotFound) throw new ContentException(Asset.SourceName, $"map {MessageText.Quote(Name)}", null, $"has no action {MessageText.Quote(nameOrId)}");
        return null;
    }

    public override string ToString() => Name;
}
