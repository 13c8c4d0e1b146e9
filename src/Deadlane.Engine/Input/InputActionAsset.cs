using System.Collections;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Input;

/// <summary>
/// An input action asset: maps of actions with their bindings, and control schemes, built from JSON by
/// <see cref="FromJson"/> (format in docs/input-actions.md). Every call builds new objects, so two assets of one
/// text share nothing: enabling one leaves the other as it was.
/// Contract: lookups go by name (any letter case) or by identifier; "Map/Action" names an action of one
/// map. A binding mask or a device list, when set, keeps the bindings that do not match from feeding their
/// actions from the next input stage on (a composite stays, its parts are filtered). After
/// <see cref="Dispose"/> every action is disabled and enabling throws.
/// </summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private InputActionMap[] maps = Array.Empty<InputActionMap>();
    private InputControlScheme[] schemes = Array.Empty<InputControlScheme>();
    private InputBinding[] allBindings = Array.Empty<InputBinding>();
    private InputBinding? bindingMask;
    private InputDeviceKind[]? devices;

    internal InputActionAsset(string name, string sourceName, InputSystem? system)
    {
        Name = name;
        SourceName = sourceName;
        System = system;
    }

    /// <summary>
    /// Parses an asset. <paramref name="sourceName"/> names the file in error messages. <paramref name="system"/>
    /// is the input system that updates the actions; null means <see cref="InputSystem.Current"/> when an action is enabled.
    /// </summary>
    /// <exception cref="ContentException">the text is not valid JSON or not a valid asset; one line naming the place</exception>
    public static InputActionAsset FromJson(string json, string sourceName, InputSystem? system = null)
        => InputActionAssetReader.Read(json, sourceName, system);

    public string Name { get; }
    public string SourceName { get; }
    public InputSystem? System { get; }
    public bool IsDisposed { get; private set; }

    public IReadOnlyList<InputActionMap> Maps => maps;
    public IReadOnlyList<InputControlScheme> ControlSchemes => schemes;

    /// <summary>Every binding of every map, maps in order.</summary>
    public IReadOnlyList<InputBinding> Bindings => allBindings;

    public bool Enabled
    {
        get
        {
            foreach (var m in maps) if (m.Enabled) return true;
            return false;
        }
    }

    /// <summary>When set, only bindings matching the mask feed their actions.</summary>
    public InputBinding? BindingMask
    {
        get => bindingMask;
        set { bindingMask = value; ApplyFilter(); }
    }

    internal InputDeviceKind[]? DeviceFilter => devices;

    /// <summary>When set, only bindings of these device kinds feed their actions.</summary>
    public IReadOnlyList<InputDeviceKind>? Devices
    {
        get => devices;
        set { devices = value?.ToArray(); ApplyFilter(); }
    }

    internal void SetContent(InputActionMap[] assetMaps, InputControlScheme[] assetSchemes)
    {
        maps = assetMaps;
        schemes = assetSchemes;
        allBindings = assetMaps.SelectMany(m => m.Bindings).ToArray();
    }

    public void Enable()
    {
        foreach (var m in maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in maps) m.Disable();
    }

    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        bool isId = Guid.TryParse(nameOrId, out var id);
        foreach (var m in maps)
            if (isId ? m.Id == id : string.Equals(m.Name, nameOrId, StringComparison.OrdinalIgnoreCase)) return m;
        if (throwIfNotFound) throw new ContentException(SourceName, null, null, $"has no action map {MessageText.Quote(nameOrId)}");
        return null;
    }

    /// <summary>An action by name, identifier or "Map/Action"; by plain name the first map that has it wins.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        int slash = actionNameOrId.IndexOf('/');
        if (slash >= 0)
        {
            var map = FindActionMap(actionNameOrId[..slash]);
            var found = map?.FindAction(actionNameOrId[(slash + 1)..]);
            if (found is not null) return found;
        }
        else
        {
            foreach (var m in maps)
            {
                var found = m.FindAction(actionNameOrId);
                if (found is not null) return found;
            }
        }
        if (throwIfNotFound) throw new ContentException(SourceName, null, null, $"has no action {MessageText.Quote(actionNameOrId)}");
        return null;
    }

    public bool Contains(InputAction action) => action is not null && ReferenceEquals(action.ActionMap.Asset, this);

    /// <summary>
    /// The first binding, maps and actions in order, that matches <paramref name="mask"/>: returns its index in
    /// <paramref name="action"/>'s <see cref="InputAction.Bindings"/>, or -1 with a null action when none matches.
    /// </summary>
    public int FindBinding(InputBinding mask, out InputAction? action)
    {
        foreach (var m in maps)
        foreach (var a in m.Actions)
        {
            for (int i = 0; i < a.Bindings.Count; i++)
            {
                if (!mask.Matches(a.Bindings[i])) continue;
                action = a;
                return i;
            }
        }
        action = null;
        return -1;
    }

    /// <summary>
    /// The binding with identifier <paramref name="bindingId"/>: returns its index in <paramref name="action"/>'s
    /// <see cref="InputAction.Bindings"/>, or -1 with a null action when no binding has it. A screen pairs it with
    /// <see cref="InputAction.GetEffectivePath"/> to show what a binding reads now.
    /// </summary>
    public int FindBinding(Guid bindingId, out InputAction? action)
        => FindBinding(new InputBinding { Id = bindingId }, out action);

    /// <summary>Position of the scheme named <paramref name="name"/> (any letter case) in <see cref="ControlSchemes"/>, or -1.</summary>
    public int FindControlSchemeIndex(string name)
    {
        for (int i = 0; i < schemes.Length; i++)
            if (string.Equals(schemes[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var m in maps)
        foreach (var a in m.Actions)
            yield return a;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose()
    {
        if (IsDisposed) return;
        Disable();
        IsDisposed = true;
    }

    internal void ThrowIfDisposed()
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(InputActionAsset), $"the input actions of {SourceName} were disposed");
    }

    private void ApplyFilter()
    {
        foreach (var m in maps)
        foreach (var a in m.Actions)
            a.ApplyFilter();
    }

    public override string ToString() => Name;
}
