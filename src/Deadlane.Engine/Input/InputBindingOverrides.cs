using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Input;

/// <summary>
/// The player's remapped controls: for a binding's identifier, the path of the key or gamepad button to read instead
/// of the asset's. Kept by an <see cref="InputSystem"/> for every asset it updates, so every copy of one asset follows.
/// Contract: <see cref="TrySet"/> takes only a path <see cref="InputControlPath.TryParse"/> understands and stores its
/// canonical spelling; a refused path changes nothing. Each change (a set to a different path, a removal, a clear of a
/// non-empty set) bumps <see cref="Version"/> and then raises <see cref="Changed"/>. Actions attached to the system
/// compare the version in each input stage and re-resolve on a change, so an override counts from the next input stage
/// on, for actions already enabled too. An override applies to a binding that takes one control (a composite's part,
/// a binding of a Button action); on a stick or a composite it is ignored. The asset's own bindings never change.
/// </summary>
public sealed class InputBindingOverrides
{
    private readonly Dictionary<Guid, string> paths = new();

    /// <summary>Every override, binding identifier to canonical path.</summary>
    public IReadOnlyDictionary<Guid, string> All => paths;

    /// <summary>Bumped on each change; an action re-resolves its bindings when it differs from the one it resolved for.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after each change, once the new <see cref="Version"/> is set.</summary>
    public event Action? Changed;

    /// <summary>
    /// Reads <paramref name="path"/> instead of the asset's path for the binding <paramref name="bindingId"/>. False, with
    /// a short phrase in <paramref name="problem"/> and nothing changed, when the path names no key or gamepad button.
    /// </summary>
    public bool TrySet(Guid bindingId, string path, out string problem)
    {
        if (bindingId == Guid.Empty)
        {
            problem = "a binding without an id cannot be remapped";
            return false;
        }
        if (!InputControlPath.TryParse(path, out var control))
        {
            problem = $"{MessageText.Quote(path)} is not a key or gamepad button";
            return false;
        }
        problem = "";
        string canonical = control.Path;
        if (paths.TryGetValue(bindingId, out var old) && old == canonical) return true;
        paths[bindingId] = canonical;
        Bump();
        return true;
    }

    /// <summary>Takes the override of one binding away; false when it had none.</summary>
    public bool Remove(Guid bindingId)
    {
        if (!paths.Remove(bindingId)) return false;
        Bump();
        return true;
    }

    /// <summary>Takes every override away: every binding reads its asset's path again.</summary>
    public void Clear()
    {
        if (paths.Count == 0) return;
        paths.Clear();
        Bump();
    }

    public bool TryGet(Guid bindingId, out string path)
    {
        if (paths.TryGetValue(bindingId, out var found)) { path = found; return true; }
        path = "";
        return false;
    }

    private void Bump()
    {
        Version++;
        Changed?.Invoke();
    }
}
